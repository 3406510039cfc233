namespace SnakeArena.Game.Shell;

/// <summary>The screen states the game reports to the host SDK with <see cref="Constant.changeState"/>.</summary>
public static class HostStates
{
    public const int MatchSceneCreated = 1;
    public const int MatchStarted = 2;
    public const int MatchOver = 3;
    public const int Leaderboards = 4;
    public const int Settings = 5;
    public const int RewardOffer = 6;
    public const int RevivalOffer = 7;
}

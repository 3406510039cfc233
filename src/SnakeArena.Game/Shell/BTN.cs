namespace SnakeArena.Game.Shell;

/// <summary>The kinds of shell button, with the numbers the scenes store.</summary>
public enum BTN
{
    REWARD = 0,
    MOREGAME = 2,
    YINSI = 3,
    KEFU = 4,
    EXIT = 5,
    AGE = 6,
    LANG = 7,
    AgeBt = 8,
}

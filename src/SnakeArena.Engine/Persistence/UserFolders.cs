namespace SnakeArena.Engine;

/// <summary>The user's folders by the desktop's base-directory convention; a relative or missing folder never counts.</summary>
public static class UserFolders
{
    private const string GameFolder = "snake-arena";

    /// <summary>The home folder when it exists and is an absolute path; else null.</summary>
    public static string? Home()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return !string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home) ? home : null;
    }

    /// <summary><c>$XDG_STATE_HOME/snake-arena</c>, else <c>~/.local/state/snake-arena</c>; null when neither is usable.</summary>
    public static string? StateFolder() => StateFolder(Environment.GetEnvironmentVariable, Home());

    internal static string? StateFolder(Func<string, string?> environment, string? home)
    {
        var stateHome = environment("XDG_STATE_HOME");
        if (!string.IsNullOrEmpty(stateHome) && Path.IsPathRooted(stateHome)) return Path.Combine(stateHome, GameFolder);
        return string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".local", "state", GameFolder);
    }
}

namespace SnakeArena.Engine;

/// <summary>Why the game cannot keep progress at all: it must say so and stop before the window opens.</summary>
public enum PreferencesProblem
{
    /// <summary>Another running copy of the game holds the file.</summary>
    InUse,

    /// <summary>The path names a device, a FIFO or a socket, which the game never reads, writes or moves.</summary>
    NotAFile,

    /// <summary>There is no home folder to put the default file in.</summary>
    NoHome,
}

/// <summary>The preferences cannot be opened for a reason the player must deal with; the message is one line saying what to do.</summary>
public sealed class PreferencesUnavailableException : Exception
{
    public PreferencesUnavailableException(PreferencesProblem problem, string message) : base(message) => Problem = problem;

    public PreferencesProblem Problem { get; }
}

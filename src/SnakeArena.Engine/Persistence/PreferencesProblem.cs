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

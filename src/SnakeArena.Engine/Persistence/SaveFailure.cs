namespace SnakeArena.Engine;

/// <summary>The broad reason a save failed, so that a player is told once per reason, not once per save.</summary>
public enum SaveFailure
{
    /// <summary>The disk or the user's quota is full.</summary>
    DiskFull,

    /// <summary>The folder or the file may not be written (permissions, a read-only or immutable file or disk).</summary>
    NotWritable,

    /// <summary>Any other failure (a file where the folder should be, an I/O error).</summary>
    Other,
}

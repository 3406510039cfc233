namespace SnakeArena.Engine;

/// <summary>What a path names, found without opening it (opening a FIFO blocks until someone writes to it).</summary>
public enum FileKind { Missing, Regular, Directory, Link, Device, Fifo, Socket, Other }

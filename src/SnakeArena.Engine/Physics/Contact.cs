namespace SnakeArena.Engine;

/// <summary>
/// A contact that began in this step, with the contact ids both colliders had when it was
/// found, so that delivery can tell whether either side has since been switched off and on.
/// </summary>
internal readonly record struct Contact(Collider First, Collider Second, long FirstId, long SecondId);

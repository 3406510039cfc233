namespace SnakeArena.Bench;

/// <summary>One match of a <see cref="MatchLoop"/>: its length, its end, and the entities in the scene at its game over.</summary>
public sealed record MatchOutcome(int Ticks, bool Won, float PlayerLevel, int Entities);

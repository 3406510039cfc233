namespace SnakeArena.Game.Snake;

/// <summary>Whose snake it is; set in the head templates and copied onto every segment the chain takes.</summary>
public enum SnakeType
{
    Player = 0,
    Enemy = 1,
}

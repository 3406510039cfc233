namespace SnakeArena.Game.Content.Sounds;

/// <summary>The voices a sound is drawn with.</summary>
internal enum Voice
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A tone with a soft second and third partial, rounder than a sine.</summary>
    Warm,

    /// <summary>A bell: partials at 1, 2 and 3 times the pitch, the upper ones dying faster.</summary>
    Bell,

    /// <summary>Low-passed noise: a thud or a crunch, not a hiss.</summary>
    Noise,
}

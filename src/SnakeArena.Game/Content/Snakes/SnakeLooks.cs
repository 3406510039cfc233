using SnakeArena.Engine;

namespace SnakeArena.Game.Content.Snakes;

/// <summary>The game's snake looks, each with colours of its own that stand out against the green floor and the orange wall.</summary>
public static class SnakeLooks
{
    public static readonly SnakeLook Coral = new("Coral", Color.FromHex("#FF5D73"), Color.FromHex("#FFD93D"), Color.FromHex("#FFB8C2"), HeadFeature.Crest);
    public static readonly SnakeLook Lagoon = new("Lagoon", Color.FromHex("#1FB5C9"), Color.FromHex("#F4FFFD"), Color.FromHex("#9BE7F0"), HeadFeature.Frill);
    public static readonly SnakeLook Cobalt = new("Cobalt", Color.FromHex("#3D6CF0"), Color.FromHex("#FFE66D"), Color.FromHex("#A9C1FF"), HeadFeature.Antennae);
    public static readonly SnakeLook Sunny = new("Sunny", Color.FromHex("#FFC43D"), Color.FromHex("#E63B60"), Color.FromHex("#FFE7A8"), HeadFeature.Horns);
    public static readonly SnakeLook Grape = new("Grape", Color.FromHex("#9B5DE5"), Color.FromHex("#2EF2C9"), Color.FromHex("#D6BCF7"), HeadFeature.NoseHorn);
    public static readonly SnakeLook Ember = new("Ember", Color.FromHex("#3A2E45"), Color.FromHex("#FF7A2F"), Color.FromHex("#6E5A80"), HeadFeature.Spikes);

    /// <summary>Every look, in the order their templates are registered (the order computer snakes are drawn from).</summary>
    public static readonly IReadOnlyList<SnakeLook> All = [Coral, Lagoon, Cobalt, Sunny, Grape, Ember];
}

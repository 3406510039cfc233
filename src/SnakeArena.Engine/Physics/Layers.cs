namespace SnakeArena.Engine;

/// <summary>
/// Names of the 32 entity layers and the bit masks that queries filter by.
/// </summary>
/// <remarks>
/// The built-in names are fixed so that content and code agree on them without set-up;
/// content may name further layers with <see cref="Register"/>. The table is shared by the
/// whole process, like an engine's project settings.
/// </remarks>
public static class Layers
{
    public const int Count = 32;

    /// <summary>A mask that lets every layer through.</summary>
    public const int AllMask = ~0;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Prop = 8;
    public const int Snake = 9;

    private static readonly object Gate = new();
    private static readonly string?[] Names = new string?[Count];
    private static readonly Dictionary<string, int> Indexes = new(StringComparer.Ordinal);
    private static readonly bool[] BuiltIn = new bool[Count];

    static Layers()
    {
        Add("Default", Default);
        Add("TransparentFX", TransparentFX);
        Add("Ignore Raycast", IgnoreRaycast);
        Add("Water", Water);
        Add("UI", UI);
        Add("Prop", Prop);
        Add("Snake", Snake);
        for (int i = 0; i < Count; i++) BuiltIn[i] = Names[i] != null;
    }

    private static void Add(string name, int index)
    {
        Names[index] = name;
        Indexes[name] = index;
    }

    /// <summary>The index of the named layer (names are case-sensitive); -1 for a name no layer has.</summary>
    public static int NameToLayer(string? name)
    {
        if (name == null) return -1;
        lock (Gate) return Indexes.TryGetValue(name, out var index) ? index : -1;
    }

    /// <summary>The name of the layer; "" for an unnamed layer or an index outside 0..31.</summary>
    public static string LayerToName(int index)
    {
        if (index < 0 || index >= Count) return "";
        lock (Gate) return Names[index] ?? "";
    }

    /// <summary>
    /// The mask with the bits of the named layers set. A name no layer has adds nothing and is
    /// reported as a warning, since a query on it would silently find nothing.
    /// </summary>
    public static int GetMask(params string[] names)
    {
        if (names == null) return 0;
        int mask = 0;
        foreach (var name in names)
        {
            int index = NameToLayer(name);
            if (index < 0)
            {
                Log.Warning($"Layer mask: there is no layer named '{name}'.");
                continue;
            }
            mask |= 1 << index;
        }
        return mask;
    }

    /// <summary>The mask of one layer index; 0 for an index outside 0..31.</summary>
    public static int MaskOf(int index) => index is >= 0 and < Count ? 1 << index : 0;

    /// <summary>
    /// Names a free layer for the game's content. Registering the same name at the same index
    /// again is allowed; taking a built-in or already named index, or one name for two indexes, is not.
    /// </summary>
    public static void Register(string name, int index)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("A layer needs a non-empty name.", nameof(name));
        if (index < 0 || index >= Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Layer '{name}': the index must be between 0 and {Count - 1}.");
        lock (Gate)
        {
            if (Indexes.TryGetValue(name, out var existing))
            {
                if (existing == index) return;
                throw new ArgumentException($"Layer '{name}' is already layer {existing}; it cannot also be layer {index}.", nameof(name));
            }
            if (Names[index] != null)
            {
                var kind = BuiltIn[index] ? "the built-in layer" : "layer";
                throw new ArgumentException($"Layer {index} is already {kind} '{Names[index]}'; '{name}' needs a free index.", nameof(index));
            }
            Add(name, index);
        }
    }
}

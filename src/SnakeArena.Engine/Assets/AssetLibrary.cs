namespace SnakeArena.Engine;

// Placeholder: the assets engineer replaces this file.
public sealed class AssetLibrary
{
    public AssetLibrary(string root) => Root = root;
    public string Root { get; }
    public static string DefaultRoot() => Path.Combine(AppContext.BaseDirectory, "assets");
}

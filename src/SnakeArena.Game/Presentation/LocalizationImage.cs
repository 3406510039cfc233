using SnakeArena.Engine;

namespace SnakeArena.Game.Presentation;

/// <summary>
/// Swaps the picture of the image on its entity by language: <see cref="zh"/> in Chinese,
/// <see cref="en"/> in English; any other language leaves the picture as it is.
/// </summary>
public sealed class LocalizationImage : Component
{
    /// <summary>The language last applied (not a table key).</summary>
    public string key = "";

    public Sprite? zh;
    public Sprite? en;

    private Image? image;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image == null) Log.Warning($"LocalizationImage on '{Name}' finds no image on its entity.");
        Apply();
    }

    protected override void Update()
    {
        if (key != LocalizationManager.GetInstance.language) Apply();
    }

    private void Apply()
    {
        key = LocalizationManager.GetInstance.language;
        if (image == null) return;
        if (key == LocalizationManager.chinese) image.Sprite = zh;
        else if (key == LocalizationManager.english) image.Sprite = en;
    }
}

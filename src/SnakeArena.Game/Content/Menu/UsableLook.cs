using SnakeArena.Engine;

namespace SnakeArena.Game.Content;

/// <summary>
/// Greys out a button's face and caption while it cannot be pressed, and gives them back
/// their colours when it can, so that an unusable button looks unusable at a glance.
/// </summary>
public sealed class UsableLook : Component
{
    public Button? button;
    public Image? face;
    public Text? caption;
    public Color faceColor = Palette.ButtonFace;
    public Color captionColor = Palette.ButtonText;
    public Color unusableFace = MenuStyle.UnusableFace;
    public Color unusableCaption = MenuStyle.UnusableText;

    /// <summary>The button's other pictures (a coin beside the caption) and their usable colours; faded while unusable.</summary>
    private readonly List<(Image Image, Color Color)> pictures = new();

    private bool? shown;

    /// <summary>Puts the look on a button built by <see cref="UiFactory.Button"/>, keeping its current colours for the usable state.</summary>
    public static UsableLook Attach(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        var look = button.Entity.AddComponent<UsableLook>();
        look.button = button;
        look.face = button.Entity.GetComponent<Image>();
        look.caption = button.Entity.FindChild("Text")?.GetComponent<Text>();
        if (look.face != null) look.faceColor = look.face.Color;
        if (look.caption != null) look.captionColor = look.caption.Color;
        foreach (var image in button.Entity.GetComponentsInChildren<Image>(includeInactive: true))
            if (image != look.face) look.pictures.Add((image, image.Color));
        // The look does the greying; the tint of the control itself would only fade it.
        button.DisabledColor = Color.White;
        look.Refresh();
        return look;
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    /// <summary>Shows the button's current state now.</summary>
    public void Refresh()
    {
        if (button == null) return;
        bool usable = button.Interactable;
        if (shown == usable) return;
        shown = usable;
        if (face != null) face.Color = usable ? faceColor : unusableFace;
        if (caption != null) caption.Color = usable ? captionColor : unusableCaption;
        foreach (var (image, color) in pictures)
            image.Color = usable ? color : new Color(color.R * 0.6f, color.G * 0.6f, color.B * 0.6f, color.A * 0.5f);
    }
}

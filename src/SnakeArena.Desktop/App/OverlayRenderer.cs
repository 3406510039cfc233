using System.Numerics;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;
using SnakeArena.Desktop.Host;
using SnakeArena.Game.Presentation;

namespace SnakeArena.Desktop.App;

/// <summary>Draws the desktop host's toasts, dialog and rewarded-video card over the game, and the F3 statistics.</summary>
public static class OverlayRenderer
{
    private static readonly Vector4 Dim = new(0, 0, 0, 0.55f);
    private static readonly Vector4 Card = new(0.11f, 0.15f, 0.25f, 0.96f);
    private static readonly Vector4 Screen = new(0.04f, 0.05f, 0.09f, 1f);
    private static readonly Vector4 Accent = new(1f, 0.71f, 0.15f, 1f);
    private static readonly Vector4 Ink = new(0.23f, 0.13f, 0f, 1f);
    private static readonly Vector4 White = Vector4.One;

    /// <summary>Every text the overlay can show, so the font holds its glyphs from the start.</summary>
    public static IEnumerable<string> Texts => new[]
    {
        DesktopHostSdk.OkLabel, DesktopHostSdk.CloseLabel, DesktopHostSdk.VideoTitle, DesktopHostSdk.MoreGamesTip,
        DesktopHostSdk.PrivacyTitle, DesktopHostSdk.PrivacyText, DesktopHostSdk.AgeTitle, DesktopHostSdk.AgeText(18),
        "0123456789 秒后获得奖励", "FPS ms entities shapes particles ticks",
    };

    public static void Draw(DesktopHostSdk sdk, FontAtlas font, int width, int height)
    {
        var layout = sdk.Layout(width, height);
        float s = layout.Scale;

        foreach (var (toast, rect) in layout.ShownToasts(sdk.Toasts))
        {
            var box = ToScreen(rect, height);
            float t = layout.ToastScale;
            // An opaque plate: the controls or the world behind never show through the words.
            UiDraw.FillRoundedRect(box.pos, box.size, 12 * t, Card with { W = toast.Alpha });
            string tip = Tr(toast.Text);
            font.DrawTextCentered(tip, box.pos + box.size / 2, Fit(font, tip, 24 * t, box.size.X * 0.92f), White with { W = toast.Alpha });
        }

        if (sdk.Dialog is { } dialog)
        {
            UiDraw.FillRect(Vector2.Zero, new Vector2(width, height), Dim);
            var box = ToScreen(layout.DialogBox, height);
            UiDraw.FillRoundedRect(box.pos, box.size, 20 * s, Card);
            string title = Tr(dialog.Title), text = Tr(dialog.Text);
            font.DrawTextCentered(title, box.pos + new Vector2(box.size.X / 2, 50 * s), Fit(font, title, 38 * s, box.size.X * 0.9f), Accent);
            font.DrawTextCentered(text, box.pos + new Vector2(box.size.X / 2, box.size.Y * 0.45f), Fit(font, text, 30 * s, box.size.X * 0.9f), White);
            Button(font, ToScreen(layout.DialogOk, height), Tr(DesktopHostSdk.OkLabel), s);
        }

        if (sdk.Video.IsOpen)
        {
            UiDraw.FillRect(Vector2.Zero, new Vector2(width, height), Dim);
            var card = ToScreen(layout.VideoCard, height);
            // Opaque, like a video player over the game: nothing of the panels below shows through.
            UiDraw.FillRoundedRect(card.pos, card.size, 20 * s, Screen);
            UiDraw.OutlineRoundedRect(card.pos, card.size, 20 * s, 3 * s, Accent);
            var centre = card.pos + card.size / 2;
            font.DrawTextCentered(Tr(DesktopHostSdk.VideoTitle), card.pos + new Vector2(card.size.X / 2, 60 * s), 44 * s, Accent);
            float left = sdk.Video.SecondsLeft / DesktopHostSdk.VideoSeconds;
            var bar = new Vector2(card.size.X * 0.7f, 18 * s);
            var barAt = new Vector2(centre.X - bar.X / 2, centre.Y + 10 * s);
            UiDraw.FillRoundedRect(barAt, bar, bar.Y / 2, new Vector4(1, 1, 1, 0.15f));
            UiDraw.FillRoundedRect(barAt, bar with { X = bar.X * (1 - left) }, bar.Y / 2, Accent);
            font.DrawTextCentered(Tr(sdk.VideoCountdownText), centre + new Vector2(0, 70 * s), 32 * s, White);
            Button(font, ToScreen(layout.VideoClose, height), Tr(DesktopHostSdk.CloseLabel), s);
        }
    }

    /// <summary>
    /// The host is handed the game's fixed Chinese texts; it shows them in the game's language,
    /// by the string table's line for that Chinese text (the text itself when none matches).
    /// </summary>
    public static string Tr(string chinese) => LocalizationManager.Existing?.Translate(chinese) ?? chinese;

    /// <summary>The size at which the text's widest line fits the width, at most <paramref name="size"/>.</summary>
    private static float Fit(FontAtlas font, string text, float size, float width)
    {
        float w = font.MeasureText(text, size).X;
        return w > width && w > 0 ? size * width / w : size;
    }

    /// <summary>One line along the window's bottom edge, in the middle, where no balance, button or hint of the game sits.</summary>
    public static void DrawStats(FontAtlas font, int fps, float frameMs, int entities, int shapes, int particles, long ticks, int width, int height)
    {
        string text = $"FPS {fps} · frame {frameMs:0.0} ms · entities {entities} · shapes {shapes} · particles {particles} · ticks {ticks}";
        const float size = 16, pad = 6;
        var measured = font.MeasureText(text, size);
        var plate = measured + new Vector2(2 * pad, pad);
        var at = new Vector2((width - plate.X) / 2, height - plate.Y - 2);
        UiDraw.FillRoundedRect(at, plate, 6, new Vector4(0, 0, 0, 0.7f));
        font.DrawText(text, at + new Vector2(pad, pad / 2), size, new Vector4(0.8f, 1f, 0.8f, 1f));
    }

    private static void Button(FontAtlas font, (Vector2 pos, Vector2 size) b, string caption, float s)
    {
        UiDraw.FillRoundedRect(b.pos, b.size, b.size.Y / 2, Accent);
        font.DrawTextCentered(caption, b.pos + b.size / 2, 30 * s, Ink);
    }

    /// <summary>From the overlay's bottom-left rectangles to the window's top-left ones.</summary>
    private static (Vector2 pos, Vector2 size) ToScreen(OverlayRect r, int height) =>
        (new Vector2(r.X, height - r.Y - r.Height), new Vector2(r.Width, r.Height));
}

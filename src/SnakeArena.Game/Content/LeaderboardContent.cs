using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;

namespace SnakeArena.Game.Content;

/// <summary>
/// The leaderboards' part of the "Game" scene: the three ranking rows at the top right of the
/// game canvas, the seven-row end-of-match table in the game-over panel, and the sprite that
/// marks the player's row in that table.
/// </summary>
public static class LeaderboardContent
{
    public const string InGameBoardName = "InGameLeaderboard";
    public const string EndGameRowName = "EndGameRow";

    /// <summary>The player's row in the end-of-match table: drawn as a warm highlight.</summary>
    public static readonly Color PlayerRowColor = Color.FromHex("#E8892B");

    /// <summary>Every other row of the end-of-match table.</summary>
    public static readonly Color OtherRowColor = Color.FromHex("#33406A");

    private static readonly Color RankNumberColor = Color.FromHex("#FFB627");
    private static readonly Color BoardBack = Color.FromHex("#1B2540EE");

    // No file behind either: both are drawn as their colour.
    private static readonly Sprite OtherRowSprite = new("LeaderboardRow") { FallbackColor = OtherRowColor };

    /// <summary>Adds the sprite "PlayerTop2" to "sprites". Call once per asset library, before the resource catalogue is created.</summary>
    public static void Register(AssetLibrary assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // A picture file of that name, or an earlier registration, already provides it.
        if (assets.LoadSprite("sprites/" + LeaderboardManager.PlayerTopSprite) != null) return;
        assets.AddSprite("sprites", new Sprite(LeaderboardManager.PlayerTopSprite) { FallbackColor = PlayerRowColor });
    }

    /// <summary>Builds the leaderboard and its rows; the scene calls it after the match flow's part.</summary>
    public static LeaderboardManager Build(GameHost host, GameSceneParts scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var board = new Entity(nameof(LeaderboardManager)).AddComponent<LeaderboardManager>();
        BuildInGameRows(board, scene.GameCanvas);
        if (scene.GameOverTable == null)
            Log.Warning("LeaderboardContent: the scene has no game-over table, so the end-of-match rankings are shown nowhere.");
        else
            BuildEndGameRows(board, scene.GameOverTable, scene.GameOverPanel);
        return board;
    }

    /// <summary>Three compact rows at the top right: rank number on its mark, name, level. Nothing in them takes a press.</summary>
    private static void BuildInGameRows(LeaderboardManager board, Entity gameCanvas)
    {
        const float rowHeight = 34f, width = 280f, pad = 8f;
        var back = UiFactory.Panel(gameCanvas, InGameBoardName, BoardBack, new Vector2(1f, 1f),
            new Vector2(width, rowHeight * LeaderboardManager.InGameRows + 2 * pad), new Vector2(-16f, -16f));
        back.RaycastTarget = false;
        var names = new Text?[LeaderboardManager.InGameRows];
        var levels = new Text?[LeaderboardManager.InGameRows];
        var marks = new Image?[LeaderboardManager.InGameRows];
        for (int i = 0; i < LeaderboardManager.InGameRows; i++)
        {
            var row = UiFactory.Element(back.Entity, "Row" + (i + 1), new Vector2(0.5f, 1f), new Vector2(width - 2 * pad, rowHeight),
                new Vector2(0f, -pad - i * rowHeight));
            var mark = UiFactory.Panel(row, "RankImage", Color.White, new Vector2(0f, 0.5f), new Vector2(28f, 28f), Vector2.Zero);
            mark.RaycastTarget = false;
            var number = UiFactory.Label(mark.Entity, "Rank", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22f,
                RankNumberColor, TextAlignment.MiddleCenter, new Vector2(0.5f, 0.5f), new Vector2(28f, 28f), Vector2.Zero);
            number.Bold = true;
            names[i] = UiFactory.Label(row, "Name", "", 24f, Palette.HudText, TextAlignment.MiddleLeft,
                new Vector2(0f, 0.5f), new Vector2(160f, rowHeight), new Vector2(38f, 0f));
            levels[i] = UiFactory.Label(row, "Level", "", 24f, Palette.HudText, TextAlignment.MiddleRight,
                new Vector2(1f, 0.5f), new Vector2(60f, rowHeight), Vector2.Zero);
            levels[i]!.Bold = true;
            marks[i] = mark;
        }
        board.inGameLeaderboardNameTexts = names;
        board.inGameLeaderboardLevelTexts = levels;
        board.inGameLeaderboardRankImages = marks;
    }

    /// <summary>
    /// Seven rows filling the table's rectangle top to bottom, each a backdrop (the row's rank
    /// image) with the rank, the name and the level; the player's rank and level go under the
    /// table in the panel.
    /// </summary>
    private static void BuildEndGameRows(LeaderboardManager board, Entity table, Entity? panel)
    {
        int n = LeaderboardManager.EndGameRows;
        var names = new Text?[n];
        var levels = new Text?[n];
        var marks = new Image?[n];
        for (int i = 0; i < n; i++)
        {
            var row = new Entity(EndGameRowName + (i + 1), table) { Layer = Layers.UI };
            var rect = RectTransform.Of(row);
            rect.SetAnchors(new Vector2(0f, 1f - (i + 1f) / n), new Vector2(1f, 1f - (float)i / n));
            rect.SizeDelta = new Vector2(0f, -4f); // a thin gap between rows
            rect.AnchoredPosition = Vector2.Zero;
            var backdrop = row.AddComponent<Image>();
            backdrop.Sprite = OtherRowSprite;
            backdrop.Color = Color.White;
            backdrop.RaycastTarget = false;
            marks[i] = backdrop;

            var rank = StretchedLabel(row, "Rank", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
                TextAlignment.MiddleCenter, 0f, 0.14f);
            // Light on both the plain rows and the player's highlight.
            rank.Color = Palette.Title;
            rank.Bold = true;
            names[i] = StretchedLabel(row, "Name", "", TextAlignment.MiddleLeft, 0.16f, 0.74f);
            levels[i] = StretchedLabel(row, "Level", "", TextAlignment.MiddleRight, 0.74f, 0.96f);
            levels[i]!.Bold = true;
        }
        board.endGameLeaderboardNameTexts = names;
        board.endGameLeaderboardLevelTexts = levels;
        board.endGameLeaderboardRankImages = marks;

        board.ranking = FindLabel(panel, MatchFlowContent.RankingLabelName);
        board.level = FindLabel(panel, MatchFlowContent.LevelLabelName);
        if (board.ranking == null || board.level == null)
            Log.Warning("LeaderboardContent: the game-over panel has no rank or level label, so the player's rank and level are shown nowhere.");
    }

    /// <summary>A label spanning a horizontal slice of its row, its size following the row's height.</summary>
    private static Text StretchedLabel(Entity row, string name, string content, TextAlignment alignment, float from, float to)
    {
        var e = new Entity(name, row) { Layer = Layers.UI };
        var rect = RectTransform.Of(e);
        rect.SetAnchors(new Vector2(from, 0f), new Vector2(to, 1f));
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var text = e.AddComponent<Text>();
        text.Content = content;
        text.FontSize = 26f;
        text.Color = Palette.HudText;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static Text? FindLabel(Entity? root, string name)
    {
        if (root == null) return null;
        foreach (var child in root.Children)
        {
            if (child.Name == name && child.GetComponent<Text>() is { } text) return text;
            if (FindLabel(child, name) is { } deeper) return deeper;
        }
        return null;
    }
}

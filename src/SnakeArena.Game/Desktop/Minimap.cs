using System.Numerics;
using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// A small round map of the arena in a corner of the match screen: the wall's ring, the
/// power-ups, every computer snake's head as a dot that grows with its level (coloured by
/// what its size means for the player, as the size cue), and the player's head on top.
/// Shown or hidden with M and in the settings; the choice is stored under its own key.
/// </summary>
/// <remarks>
/// One pass after the frame's updates places a fixed set of dots made up front, so a tick
/// costs a walk over a dozen snakes and a few dozen power-ups and allocates nothing; a dot
/// not needed is made transparent rather than switched off.
/// </remarks>
public sealed class Minimap : Component
{
    /// <summary>Stored 1 (shown, the default) or 0 (hidden).</summary>
    public const string PrefsKey = "minimap";

    public static readonly string[] PowerUpTags = [Tags.Magnet, Tags.Shield, Tags.SpeedUp];
    private static readonly Color[] PowerUpColors = [Color.FromHex("#E8313F"), Color.FromHex("#1E6BFF"), Color.FromHex("#FFE14D")];

    /// <summary>The map itself, a child of this component's entity; hidden and shown as a whole.</summary>
    public Entity? map;

    /// <summary>Where dots go: an element at the map's centre.</summary>
    public Entity? dots;

    /// <summary>Arena radius that the map's inner circle shows, in world units.</summary>
    public float worldRadius = 150f;

    /// <summary>Radius of the map's inner circle in reference pixels.</summary>
    public float mapRadius = 92f;

    public const float PlayerDotSize = 11f;
    public const float PowerUpDotSize = 5f;
    public const float MinSnakeDot = 4f, MaxSnakeDot = 16f;

    private static readonly Color Outline = Color.FromHex("#1B2540");
    private static readonly Color PlayerColor = Color.FromHex("#FFD166");

    private readonly List<Image> snakeDots = new(16);
    private readonly List<Image> snakeRings = new(16);
    private readonly List<Image> powerUpDots = new(48);
    private readonly List<Entity> found = new(48);
    private Image? playerDot;
    private Image? playerRing;
    private bool keyWasDown;

    public bool Shown => map != null && map.ActiveSelf;

    /// <summary>Dots in use after the last pass, for tests: computer snakes and power-ups.</summary>
    public int SnakeDotsShown { get; private set; }
    public int PowerUpDotsShown { get; private set; }

    protected override void Awake()
    {
        // Power-ups lie below the snakes, each snake's dot on its dark ring, the player on top of all: siblings draw in order.
        for (int i = 0; i < 40; i++) powerUpDots.Add(MakeDot("PowerUp", false));
        for (int i = 0; i < 16; i++) snakeRings.Add(MakeDot("SnakeRing", true));
        for (int i = 0; i < 16; i++) snakeDots.Add(MakeDot("Snake", true));
        playerRing = MakeDot("PlayerRing", true);
        playerDot = MakeDot("Player", true);
        playerRing.Entity.SetAsLastSibling();
        playerDot.Entity.SetAsLastSibling();
    }

    protected override void Start() => map?.SetActive(Host.Prefs.GetInt(PrefsKey, 1) != 0);

    /// <summary>Shows or hides the map and stores the choice.</summary>
    public void SetShown(bool shown)
    {
        map?.SetActive(shown);
        Host.Prefs.SetInt(PrefsKey, shown ? 1 : 0);
    }

    protected override void Update()
    {
        bool down = Host.Input.IsKeyDown(Key.M);
        if (down && !keyWasDown) SetShown(!Shown);
        keyWasDown = down;
    }

    protected override void LateUpdate()
    {
        if (!Shown) return;
        var match = GameManager.instance;

        int p = 0;
        for (int t = 0; t < PowerUpTags.Length; t++)
        {
            found.Clear();
            Host.World.FindAllWithTag(PowerUpTags[t], found);
            for (int i = 0; i < found.Count; i++)
            {
                if (p == powerUpDots.Count)
                {
                    var extra = MakeDot("PowerUp", false);
                    extra.Entity.SetSiblingIndex(0);
                    powerUpDots.Add(extra);
                }
                Place(powerUpDots[p++], found[i].Position, PowerUpDotSize, PowerUpColors[t]);
            }
        }
        for (int i = p; i < PowerUpDotsShown; i++) Hide(powerUpDots[i]);
        PowerUpDotsShown = p;

        var player = match?.playerSnakeStateManager;
        bool playerShown = player is { IsDestroyed: false } && player.Entity.ActiveInHierarchy;
        int s = 0;
        if (match?.enemysParent is { } enemies)
        {
            var bots = enemies.Children;
            for (int i = 0; i < bots.Count; i++)
            {
                var root = bots[i];
                if (!root.ActiveInHierarchy || root.IsBeingDestroyed || root.ChildCount == 0) continue;
                var head = root.GetChild(0);
                var state = head.GetComponent<SnakeStateManager>();
                if (state == null) continue;
                if (s == snakeDots.Count)
                {
                    snakeRings.Add(MakeDot("SnakeRing", true));
                    snakeDots.Add(MakeDot("Snake", true));
                    playerRing!.Entity.SetAsLastSibling();
                    playerDot!.Entity.SetAsLastSibling();
                }
                var standing = playerShown ? SizeCue.Compare(state.currentSnakeLevel, player!.currentSnakeLevel) : SizeStanding.None;
                float size = SnakeDotSize(state.currentSnakeLevel);
                Place(snakeRings[s], head.Position, size + 3f, Outline);
                Place(snakeDots[s++], head.Position, size, SizeCue.Look(standing).Tint);
            }
        }
        for (int i = s; i < SnakeDotsShown; i++)
        {
            Hide(snakeRings[i]);
            Hide(snakeDots[i]);
        }
        SnakeDotsShown = s;

        if (playerShown)
        {
            Place(playerRing!, player!.Entity.Position, PlayerDotSize + 4f, Outline);
            Place(playerDot!, player.Entity.Position, PlayerDotSize, PlayerColor);
        }
        else
        {
            Hide(playerRing!);
            Hide(playerDot!);
        }
    }

    /// <summary>A dot's diameter in reference pixels: it grows with the level, slowly once the snake is large.</summary>
    public static float SnakeDotSize(float level) =>
        Math.Clamp(MinSnakeDot + 2.2f * MathF.Log2(1f + MathF.Max(0f, level) / 5f), MinSnakeDot, MaxSnakeDot);

    /// <summary>Where a world point lies on the map, from its centre in reference pixels; points beyond the wall sit on the rim.</summary>
    public Vector2 MapPoint(Vector3 world)
    {
        var p = new Vector2(world.X, world.Z) * (mapRadius / worldRadius);
        float length = p.Length();
        return length > mapRadius ? p * (mapRadius / length) : p;
    }

    private void Place(Image dot, Vector3 world, float size, Color color)
    {
        var rect = dot.RectTransform;
        rect.AnchoredPosition = MapPoint(world);
        rect.SizeDelta = new Vector2(size, size);
        dot.Color = color;
    }

    private static void Hide(Image dot) => dot.Color = Color.Clear;

    private Image MakeDot(string name, bool round)
    {
        var parent = dots ?? Entity;
        var e = new Entity(name, parent) { Layer = Layers.UI };
        var rect = RectTransform.Of(e);
        rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var image = e.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Color = Color.Clear;
        if (round) MakeRound(image);
        return image;
    }

    /// <summary>A corner radius larger than any element: the drawing keeps it to half the shorter side, so a square is a disc.</summary>
    public const float Disc = 1e6f;

    /// <summary>A square element drawn as a disc.</summary>
    public static void MakeRound(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.CornerRadius = Disc;
    }
}

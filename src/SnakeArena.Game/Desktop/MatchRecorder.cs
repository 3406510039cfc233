using SnakeArena.Engine;
using SnakeArena.Game.Match;
using SnakeArena.Game.Snake;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Keeps the last three seconds of play in a <see cref="MatchRecording"/>: after every tick
/// of a match being played it writes where every snake's head and segments are. It stops
/// while the revival offer is open and once the match is over, so the recording ends on the
/// moment the player was eaten, or on the end of the match.
/// </summary>
public sealed class MatchRecorder : Component
{
    public const float Seconds = 3f;
    public const int Frames = (int)(Seconds * 60);

    // Room for every head the pool will hold, so that meeting a new one allocates nothing.
    private readonly Dictionary<Entity, int> looks = new(256);

    private MatchRecording? recording;

    /// <summary>
    /// The frames recorded. Its arrays are the largest a scene has (about 2.5 MB), so they are made
    /// once for the host and handed from one scene's recorder to the next, emptied, instead of
    /// anew in every match.
    /// </summary>
    public MatchRecording Recording => recording ??= Spares(Host).TryPop(out var spare) ? spare : new MatchRecording(Frames);

    protected override void OnDestroy()
    {
        if (recording == null) return;
        recording.Clear();
        Spares(Host).Push(recording);
        recording = null;
    }

    private static Stack<MatchRecording> Spares(GameHost host) => host.GetService(static () => new SpareRecordings()).Items;

    private sealed class SpareRecordings
    {
        public readonly Stack<MatchRecording> Items = new();
    }

    /// <summary>The head template names of the looks, in the order the replay draws the looks.</summary>
    public string[] lookHeadNames = [];

    protected override void LateUpdate()
    {
        if (PauseMenu.InPlay) Record();
    }

    /// <summary>Writes one frame of the snakes as they stand now: the player's first, then the computer snakes'.</summary>
    public void Record()
    {
        var match = GameManager.instance;
        if (match == null) return;
        Recording.BeginFrame(Time.FrameCount);
        if (match.player is { IsDestroyed: false, ActiveInHierarchy: true } player) Add(player, true);
        if (match.enemysParent is { } enemies)
        {
            var bots = enemies.Children;
            for (int i = 0; i < bots.Count; i++)
            {
                var root = bots[i];
                if (root.ActiveInHierarchy && !root.IsBeingDestroyed && !Add(root, false)) break;
            }
        }
        Recording.EndFrame();
    }

    private bool Add(Entity root, bool isPlayer)
    {
        if (root.ChildCount == 0) return true;
        var head = root.GetChild(0);
        var controller = head.GetComponent<SnakeController>();
        if (!Recording.AddSnake(root.Id, LookOf(head), isPlayer, head.LocalScale.X, head.Position, head.Rotation)) return false;
        if (controller == null) return true;
        var parts = controller.bodyParts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (part == null || part.IsDestroyed) continue;
            if (!Recording.AddSegment(part.Position)) break;
        }
        return true;
    }

    /// <summary>The look of a head by its template's name; a head is looked up once.</summary>
    private int LookOf(Entity head)
    {
        if (looks.TryGetValue(head, out int look)) return look;
        look = LookIndex(head.Name);
        looks[head] = look;
        return look;
    }

    /// <summary>The index in <see cref="lookHeadNames"/> of the look whose head template made an entity of this name; 0 if none.</summary>
    public int LookIndex(string headName)
    {
        for (int i = 0; i < lookHeadNames.Length; i++)
            if (headName.StartsWith(lookHeadNames[i], StringComparison.Ordinal)) return i;
        return 0;
    }
}

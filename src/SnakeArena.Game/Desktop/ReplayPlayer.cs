using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Desktop;

/// <summary>
/// Plays the recorded last seconds back in the match view at half speed. The match is
/// paused meanwhile (nothing of it runs), its snakes, items and labels are hidden and the
/// panels put aside, stand-in snakes of the same looks move through the recorded frames
/// with the camera on the player's, and at the end everything is put back as it was and the
/// match goes on from the tick it stood at.
/// </summary>
/// <remarks>
/// Hiding goes by colour (fully transparent) rather than by switching things off, which
/// would end their tasks: the match must not notice that it was ever shown a replay.
/// </remarks>
public sealed class ReplayPlayer : Component
{
    /// <summary>Recorded frames per tick of playback: half speed.</summary>
    public const float Speed = 0.5f;

    /// <summary>Ticks the last frame stays before the replay ends by itself.</summary>
    public const int HoldTicks = 45;

    public MatchRecorder? recorder;

    /// <summary>The colours of each look, in the recorder's order of looks.</summary>
    public PuppetLook[] looks = [];

    /// <summary>Where the stand-ins live; switched off outside a replay.</summary>
    public Entity? puppetRoot;

    /// <summary>The caption and the control that ends the replay; shown during it.</summary>
    public Entity? overlay;

    /// <summary>Roots whose renderers stay in view during a replay: the arena's floor and walls.</summary>
    public List<Entity> keptInView = new();

    /// <summary>Canvases put aside during a replay: the match panels.</summary>
    public List<Canvas> hiddenCanvases = new();

    public Entity? cameraEntity;
    public Vector3 cameraOffset;

    private readonly List<(MeshRenderer Renderer, Color Color)> hiddenRenderers = new();
    private readonly List<(TextLabel3D Label, string Text)> hiddenLabels = new();
    private readonly List<Canvas> disabledCanvases = new();
    private readonly List<Puppet> puppets = new();
    private Vector3 cameraWas;
    private float position;
    private int held;
    private bool pausedByReplay;

    public bool IsPlaying { get; private set; }

    /// <summary>The recorded frame shown now (0 the oldest), during a replay, and how far it is blended toward the next.</summary>
    public int ShownFrame { get; private set; }
    public float ShownBlend { get; private set; }

    public bool CanPlay => recorder != null && recorder.Recording.Count > 0;

    protected override void OnEnable() => Host.Pause.PausedTick += Step;
    protected override void OnDisable() => Host.Pause.PausedTick -= Step;

    /// <summary>Starts the replay from the oldest recorded frame.</summary>
    public void Play()
    {
        if (IsPlaying || !CanPlay) return;
        IsPlaying = true;
        pausedByReplay = !Host.Pause.IsPaused;
        Host.UI.CancelPointer();
        Host.Pause.Pause();
        HideMatch();
        puppetRoot?.SetActive(true);
        overlay?.SetActive(true);
        position = 0;
        held = 0;
        Show(0, 0f);
    }

    /// <summary>Ends the replay and puts the match back exactly as it was.</summary>
    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        overlay?.SetActive(false);
        puppetRoot?.SetActive(false);
        RestoreMatch();
        if (pausedByReplay) Host.Pause.Resume();
    }

    /// <summary>One tick of playback; the host runs nothing else while the replay plays.</summary>
    private void Step()
    {
        if (!IsPlaying || recorder == null) return;
        int last = recorder.Recording.Count - 1;
        if (position >= last)
        {
            if (++held >= HoldTicks) Stop();
            return;
        }
        position = MathF.Min(position + Speed, last);
        int frame = (int)position;
        Show(frame, frame == last ? 0f : position - frame);
    }

    // ---- Drawing the recorded frames -------------------------------------------------------

    private void Show(int frame, float blend)
    {
        var rec = recorder!.Recording;
        ShownFrame = frame;
        ShownBlend = blend;
        int count = rec.SnakeCount(frame);
        for (int i = 0; i < count; i++)
        {
            var snake = rec.Snake(frame, i);
            if (i == puppets.Count) puppets.Add(new Puppet(puppetRoot ?? Entity));
            var puppet = puppets[i];
            puppet.Root.SetActive(true);

            // Blend toward the next frame when it holds the same snake with the same segments.
            RecordedSnake? next = null;
            if (blend > 0 && frame + 1 < rec.Count)
            {
                int j = rec.IndexOf(frame + 1, snake.Id);
                // A snake gone or changed in length by the next frame is shown as it was, without blending.
                if (j >= 0 && rec.Snake(frame + 1, j).SegmentCount == snake.SegmentCount) next = rec.Snake(frame + 1, j);
            }
            var headPosition = next is { } n ? Vector3.Lerp(snake.HeadPosition, n.HeadPosition, blend) : snake.HeadPosition;
            var headRotation = next is { } m ? Quaternion.Slerp(snake.HeadRotation, m.HeadRotation, blend) : snake.HeadRotation;
            var look = looks.Length > 0 ? looks[Math.Clamp(snake.Look, 0, looks.Length - 1)] : new PuppetLook(Color.White, Color.White);
            puppet.Place(look, snake.Scale, headPosition, headRotation, snake.SegmentCount,
                k => next is { } o ? Vector3.Lerp(rec.Segment(frame, snake, k), rec.Segment(frame + 1, o, k), blend) : rec.Segment(frame, snake, k));
            if (snake.IsPlayer && cameraEntity != null) cameraEntity.Position = headPosition + cameraOffset;
        }
        for (int i = count; i < puppets.Count; i++) puppets[i].Root.SetActive(false);
    }

    /// <summary>The head's and each segment's placement of the stand-in shown for snake <paramref name="index"/> of the shown frame.</summary>
    public (Vector3 Head, Quaternion Rotation, Vector3[] Segments) ShownPlacement(int index)
    {
        var p = puppets[index];
        return (p.Head.Position, p.Head.Rotation, p.Segments.Take(p.ShownSegments).Select(s => s.Entity.Position).ToArray());
    }

    public int ShownSnakes => puppets.Count(p => p.Root.ActiveSelf);

    // ---- Putting the match aside and back --------------------------------------------------

    private void HideMatch()
    {
        hiddenRenderers.Clear();
        hiddenLabels.Clear();
        disabledCanvases.Clear();
        var world = RenderWorld.Of(Host);
        var renderers = world.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (Kept(r.Entity)) continue;
            hiddenRenderers.Add((r, r.Color));
            r.Color = Color.Clear;
        }
        var labels = world.TextLabels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (Kept(l.Entity)) continue;
            hiddenLabels.Add((l, l.Text));
            l.Text = "";
        }
        foreach (var c in hiddenCanvases)
        {
            if (!c.Enabled) continue;
            c.Enabled = false;
            disabledCanvases.Add(c);
        }
        if (cameraEntity != null) cameraWas = cameraEntity.Position;
    }

    private void RestoreMatch()
    {
        foreach (var (r, color) in hiddenRenderers) if (!r.IsDestroyed) r.Color = color;
        foreach (var (l, text) in hiddenLabels) if (!l.IsDestroyed) l.Text = text;
        foreach (var c in disabledCanvases) if (!c.IsDestroyed) c.Enabled = true;
        hiddenRenderers.Clear();
        hiddenLabels.Clear();
        disabledCanvases.Clear();
        if (cameraEntity != null) cameraEntity.Position = cameraWas;
    }

    private bool Kept(Entity e)
    {
        var root = e.Root;
        if (puppetRoot != null && root == puppetRoot.Root) return true;
        foreach (var k in keptInView) if (root == k) return true;
        return false;
    }

    /// <summary>A stand-in snake: a head with eyes, and body balls, the last one a tail; recoloured when the look changes.</summary>
    private sealed class Puppet
    {
        public readonly Entity Root;
        public readonly Entity Head;
        public readonly List<MeshRenderer> Segments = new();
        private readonly MeshRenderer skull, snout;
        private PuppetLook? look;

        public int ShownSegments { get; private set; }

        public Puppet(Entity parent)
        {
            Root = new Entity("ReplaySnake", parent);
            Head = new Entity("Head", Root);
            skull = Shape(Head, PrimitiveShape.Sphere, new Vector3(0, 0.05f, 0.05f), new Vector3(1.2f, 0.9f, 1.35f), Color.White);
            snout = Shape(Head, PrimitiveShape.Sphere, new Vector3(0, -0.05f, 0.5f), new Vector3(0.85f, 0.5f, 0.7f), Color.White);
            foreach (float side in stackalloc[] { -1f, 1f })
            {
                Shape(Head, PrimitiveShape.Sphere, new Vector3(0.3f * side, 0.33f, 0.3f), new Vector3(0.4f), Color.White);
                Shape(Head, PrimitiveShape.Sphere, new Vector3(0.32f * side, 0.45f, 0.4f), new Vector3(0.2f), Color.FromHex("#1B1B2F"));
            }
        }

        public void Place(PuppetLook snakeLook, float scale, Vector3 headPosition, Quaternion headRotation, int segments, Func<int, Vector3> segmentAt)
        {
            if (look != snakeLook)
            {
                look = snakeLook;
                skull.Color = snakeLook.Skin;
                snout.Color = snakeLook.Snout;
                foreach (var s in Segments) s.Color = snakeLook.Skin;
            }
            var size = new Vector3(scale);
            Head.SetPositionAndRotation(headPosition, headRotation);
            Head.LocalScale = size;
            while (Segments.Count < segments) Segments.Add(Segment(Root, snakeLook.Skin));
            for (int k = 0; k < Segments.Count; k++)
            {
                var e = Segments[k].Entity;
                bool shown = k < segments;
                if (e.ActiveSelf != shown) e.SetActive(shown);
                if (!shown) continue;
                e.Position = segmentAt(k);
                // The tail is a little smaller, as the real one.
                e.LocalScale = k == segments - 1 ? size * 0.85f : size;
            }
            ShownSegments = segments;
        }

        private static MeshRenderer Segment(Entity root, Color color)
        {
            var r = new Entity("Segment", root).AddComponent<MeshRenderer>();
            r.Shape = PrimitiveShape.Sphere;
            r.LocalSize = new Vector3(0.95f, 0.8f, 0.95f);
            r.Color = color;
            return r;
        }

        private static MeshRenderer Shape(Entity holder, PrimitiveShape shape, Vector3 offset, Vector3 size, Color color)
        {
            var r = new Entity("Part", holder).AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.LocalOffset = offset;
            r.LocalSize = size;
            r.Color = color;
            return r;
        }
    }
}

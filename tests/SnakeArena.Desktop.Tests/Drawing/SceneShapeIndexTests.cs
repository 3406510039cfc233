/*
 * Checks SceneShapeIndex against a plain walk that tests every listed renderer's bounding sphere.
 * Each test builds shapes and a camera in a seeded host, then ticks the host and collects what is
 * in view, in that order, so that the view and the shapes belong to the same tick. The small
 * components at the end move, hide or resize shapes during the ticks, which drives the index
 * through its moving and settled states. Other tests place shapes by hand and check exactly which
 * ones come back and how soon.
 */
using System.Numerics;
using SnakeArena.Desktop.App;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.Tests.Drawing;

/// <summary>
/// The index hands back what a walk over every listed renderer would find in view, in the
/// list's order, while reading only what is near the view once shapes have settled.
/// </summary>
public sealed class SceneShapeIndexTests : IDisposable
{
    private const int Width = 1280, Height = 720;
    /// <summary>
    /// The seed fixes Host.Random, so the random steps and jumps repeat from run to run and a
    /// failing tick can be reproduced.
    /// </summary>
    private readonly GameHost host = new(new GameHostOptions { Seed = 7 });
    private readonly SceneShapeIndex index = new();
    /// <summary>
    /// Reused for each Collect call, which replaces its contents: the exact comparisons after many
    /// frames depend on that.
    /// </summary>
    private readonly List<MeshRenderer> found = new();

    public void Dispose()
    {
        index.Dispose();
        host.Dispose();
    }

    private RenderWorld World => RenderWorld.Of(host);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_busy_field_is_found_as_a_walk_over_every_renderer_finds_it(bool orthographic)
    {
        var camera = MakeCamera(orthographic);
        // From the first tick Pan overwrites the position and rotation that MakeCamera set; only
        // the projection settings stay.
        camera.Entity.AddComponent<Pan>();
        var tiles = new List<MeshRenderer>();
        // 80 by 80 tiles of 10 units make a still floor of 6400 renderers reaching from -400 to
        // 400, wider than the field the other shapes and the camera move in.
        for (int x = -40; x < 40; x++)
            for (int z = -40; z < 40; z++)
                tiles.Add(Shape(PrimitiveShape.Plane, new Vector3(x * 10 + 5, 0, z * 10 + 5), new Vector3(10, 1, 10)));
        var rng = new RandomSource(3);
        var jumpers = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(rng.Range(-300f, 300f), rng.Range(0f, 3f), rng.Range(-300f, 300f));
            var shape = (PrimitiveShape)(i % 5);
            var r = Shape(shape, at, new Vector3(rng.Range(0.5f, 3f), rng.Range(0.5f, 3f), rng.Range(0.5f, 3f)));
            switch (i % 3)
            {
                case 0: r.Entity.AddComponent<Drift>(); break;
                case 1: r.Entity.AddComponent<Blink>().Period = 5 + i % 40; break;
                // Waiting longer than StillFramesToSettle makes sure that the shape has settled
                // before it jumps. The wait varies with i so that the jumps do not all fall on the
                // same tick.
                default: r.Entity.AddComponent<Jump>().Wait = SceneShapeIndex.StillFramesToSettle + 5 + i % 60; jumpers.Add(r); break;
            }
        }

        // Counts the frames in a row for which a renderer was in view but not found; being found
        // or leaving the view clears its count.
        var missingFor = new Dictionary<MeshRenderer, int>(ReferenceEqualityComparer.Instance);
        int mostMissed = 0;
        for (int tick = 0; tick < 400; tick++)
        {
            host.Tick();
            // Taken after the tick, because Pan has just moved the camera; the walk and the index
            // must be given the same view.
            var view = ViewOf(camera);
            var expected = WalkEveryRenderer(view);
            index.Collect(World, view, found);

            Assert.True(IsInOrderWithin(found, expected), $"tick {tick}: something not in view was handed back, or out of the list's order");
            var foundSet = found.ToHashSet(ReferenceEqualityComparer.Instance);
            foreach (var r in expected)
            {
                if (foundSet.Contains(r)) { missingFor.Remove(r); continue; }
                // Only a settled shape that moved while out of sight may be late, and not for long.
                Assert.True(jumpers.Contains(r), $"tick {tick}: '{r.Entity.Name}' at {r.Entity.Position} is in view but was not found");
                int missed = missingFor[r] = missingFor.GetValueOrDefault(r) + 1;
                mostMissed = Math.Max(mostMissed, missed);
                Assert.True(missed <= SceneShapeIndex.CheckRounds, $"tick {tick}: '{r.Entity.Name}' missing for {missed} frames");
            }
            // A jumper that left the view before it was found starts again from zero next time.
            // The keys are copied to a list because the loop removes entries.
            foreach (var r in missingFor.Keys.Where(r => !expected.Contains(r)).ToList()) missingFor.Remove(r);
        }

        // Settled, the floor is read near the view and in turn, not all of it every frame.
        Assert.True(index.SettledCount >= tiles.Count, $"only {index.SettledCount} of {tiles.Count} still tiles settled");
        // With 6400 tiles the limit is 1600 reads in the last frame, moving shapes included, so a
        // walk over the whole floor would fail here.
        Assert.True(index.LastRead < tiles.Count / 4, $"{index.LastRead} renderers read of {World.MeshRenderers.Count}");
    }

    [Fact]
    public void A_settled_shape_moved_in_view_shows_at_once_and_one_moved_into_view_soon()
    {
        var camera = MakeCamera(orthographic: true);
        var near = Shape(PrimitiveShape.Sphere, new Vector3(5, 0, 5), Vector3.One);
        var far = Shape(PrimitiveShape.Sphere, new Vector3(900, 0, 900), Vector3.One);
        // Still ground far and wide, below the view's depth, so that only squares near the view are looked at.
        for (int x = -50; x < 50; x++)
            for (int z = -50; z < 50; z++)
                Shape(PrimitiveShape.Plane, new Vector3(x * 20, -5000, z * 20), new Vector3(10, 1, 10));
        // Runs StillFramesToSettle + 1 frames, after which the next line expects both spheres and
        // all 10000 planes to be settled.
        for (int i = 0; i <= SceneShapeIndex.StillFramesToSettle; i++) Frame(camera);
        Assert.Equal(2 + 100 * 100, index.SettledCount);
        Assert.Equal(new[] { near }, found);

        // Moved to the view's far side, then out of it: each frame finds it where it is.
        near.Entity.Position = new Vector3(-25, 0, 15);
        Frame(camera);
        Assert.Equal(new[] { near }, found);
        // The sphere also has to stay out of view for the rest of the test, since the last check
        // expects the far one alone.
        near.Entity.Position = new Vector3(-900, 0, 0);
        Frame(camera);
        Assert.Empty(found);

        // Moved into view from a square out of sight: found within a round of checks.
        far.Entity.Position = new Vector3(0, 0, 0);
        int late = 0;
        // Each pass runs a frame before looking, so a shape found in the first frame counts as 1
        // late. The assertion inside also ends the loop if the shape never shows.
        do
        {
            Frame(camera);
            Assert.True(++late <= SceneShapeIndex.CheckRounds, "a shape moved into view while settled far away never showed");
        }
        while (!found.Contains(far));
        Assert.Equal(new[] { far }, found);
    }

    [Fact]
    public void Renderers_that_leave_are_forgotten_and_a_new_render_world_starts_afresh()
    {
        var camera = MakeCamera(orthographic: true);
        var a = Shape(PrimitiveShape.Cube, new Vector3(0, 0, 0), Vector3.One);
        var b = Shape(PrimitiveShape.Cube, new Vector3(2, 0, 0), Vector3.One);
        for (int i = 0; i <= SceneShapeIndex.StillFramesToSettle; i++) Frame(camera);
        a.Entity.Destroy();
        // The two ways to leave differ: a is gone for good, while b must come back in the first
        // frame after it is enabled again.
        b.Enabled = false;
        Frame(camera);
        Assert.Empty(found);
        b.Enabled = true;
        Frame(camera);
        Assert.Equal(new[] { b }, found);

        // Must be created before the entity below, which names no host and is expected in this new
        // host's render world.
        using var other = new GameHost(new GameHostOptions { Seed = 8 });
        var c = new Entity("c").AddComponent<MeshRenderer>();
        index.Collect(RenderWorld.Of(other), ViewOf(camera), found);
        Assert.Equal(new[] { c }, found);
        // Only c is counted, so b, still alive in the first host, has been dropped along with the
        // old render world.
        Assert.Equal(1, index.MovingCount + index.SettledCount);
    }

    private void Frame(Camera camera)
    {
        host.Tick();
        index.Collect(World, ViewOf(camera), found);
    }

    private static ViewTransform ViewOf(Camera camera) => ViewTransform.Create(SceneRenderer.ViewOf(camera), Width, Height);

    private Camera MakeCamera(bool orthographic)
    {
        // As the match's camera looks: from above and behind, pitched down.
        var e = new Entity("camera") { Position = new Vector3(0, 20, -7) };
        // Pitched 70 degrees down from a height of 20, the view's centre meets the ground at z =
        // -7 + 20 / tan 70°, about 0.3, so shapes near the origin are in view.
        e.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 70f * MathF.PI / 180f);
        var camera = e.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 20f;
        camera.FieldOfView = 60f;
        return camera;
    }

    private static MeshRenderer Shape(PrimitiveShape shape, Vector3 at, Vector3 size)
    {
        var r = new Entity(shape.ToString()) { Position = at }.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.LocalSize = size;
        return r;
    }

    /// <summary>What the drawing layer would draw of every listed renderer: those whose bounding sphere is in view.</summary>
    private List<MeshRenderer> WalkEveryRenderer(in ViewTransform view)
    {
        var seen = new List<MeshRenderer>();
        // Enabled is not tested here, so the match with the index relies on the list itself
        // leaving out renderers that are switched off.
        foreach (var r in World.MeshRenderers)
        {
            var m = r.WorldMatrix;
            // The first three rows are the shape's scaled axes, and the longest one bounds the
            // sphere under uneven scaling. Row lengths of 1, 3 and 2 give squares of 1, 9 and 4,
            // so the radius is multiplied by 3.
            float longest = MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared()));
            if (view.SphereVisible(new Vector3(m.M41, m.M42, m.M43), PrimitiveMeshes.BoundingRadius(r.Shape) * MathF.Sqrt(longest)))
                seen.Add(r);
        }
        return seen;
    }

    /// <summary>
    /// One forward pass over both lists: [a, c] passes within [a, b, c], while [c, a] fails because
    /// the search never goes back. Stepping past each match also makes a renderer handed back twice
    /// fail.
    /// </summary>
    private static bool IsInOrderWithin(List<MeshRenderer> part, List<MeshRenderer> whole)
    {
        int j = 0;
        foreach (var r in part)
        {
            while (j < whole.Count && !ReferenceEquals(whole[j], r)) j++;
            if (j == whole.Count) return false;
            j++;
        }
        return true;
    }

    /// <summary>Sweeps the camera across the field and back, turning a little.</summary>
    private sealed class Pan : Component
    {
        private int ticks;

        protected override void Update()
        {
            ticks++;
            float t = ticks * 0.01f;
            // Stays within 250 units of the middle in x and between heights 10 and 30. Over 400
            // ticks t reaches 4, so x climbs to 250 near tick 157 and then swings over to the
            // other side.
            Entity.Position = new Vector3(MathF.Sin(t) * 250f, 20f + 10f * MathF.Sin(t * 3f), MathF.Cos(t * 0.7f) * 250f - 7f);
            // The pitch applies first and the turn about the upright axis second, so the camera
            // keeps looking 70 degrees down whatever its heading.
            Entity.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.5f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 70f * MathF.PI / 180f);
        }
    }

    /// <summary>
    /// A new random step of up to 2 units along x and z each tick keeps the shape among the moving
    /// ones.
    /// </summary>
    private sealed class Drift : Component
    {
        protected override void Update() =>
            Entity.Position += new Vector3(Host.Random.Range(-2f, 2f), 0, Host.Random.Range(-2f, 2f));
    }

    private sealed class Blink : Component
    {
        public int Period = 10;
        private int ticks;

        protected override void Update()
        {
            if (++ticks % Period == 0)
            {
                // Only the renderer is switched off, not this component, so the updates go on and
                // can switch it back on.
                var r = Entity.GetComponent<MeshRenderer>()!;
                r.Enabled = !r.Enabled;
            }
        }
    }

    /// <summary>Keeps still long enough to settle, then jumps somewhere else on the field, or grows.</summary>
    private sealed class Jump : Component
    {
        public int Wait = 40;
        private int ticks;

        protected override void Update()
        {
            if (++ticks % Wait != 0) return;
            if (Host.Random.Value < 0.8f)
                Entity.Position = new Vector3(Host.Random.Range(-300f, 300f), Entity.Position.Y, Host.Random.Range(-300f, 300f));
            else
                Entity.LocalScale *= 1.5f;
        }
    }
}

using System.Numerics;
using SnakeArena.Desktop.Drawing;
using SnakeArena.Engine;

namespace SnakeArena.Desktop.App;

/// <summary>Draws what the engine's main camera sees: shapes and particles in one batch, then the 3D labels.</summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly ShapeBatch batch = new();
    private readonly List<TextLabel3D> labels = new();
    private readonly SceneShapeIndex index = new();
    private readonly List<MeshRenderer> inView = new();

    public int LastShapes => batch.DrawnShapes;

    /// <summary>Enabled renderers in the last frame, before the view test.</summary>
    public int LastSubmittedShapes { get; private set; }

    /// <summary>Renderers whose place was read in the last frame (the rest kept still and out of view).</summary>
    public int LastRenderersRead => index.LastRead;

    /// <summary>Renderers the index reads every frame, and those it keeps filed on the ground.</summary>
    public int MovingRenderers => index.MovingCount;
    public int SettledRenderers => index.SettledCount;
    public int LastParticles => batch.DrawnParticles;

    /// <summary>The view of the last frame, for the labels and the overlays.</summary>
    public ViewTransform View { get; private set; }

    public bool HasCamera { get; private set; }

    /// <summary>Milliseconds of the last frame: reading the renderers, building and sending the shapes, drawing the labels.</summary>
    public double LastWalkMilliseconds { get; private set; }
    public double LastShapesMilliseconds { get; private set; }
    public double LastLabelsMilliseconds { get; private set; }

    /// <summary>Of <see cref="LastShapesMilliseconds"/>, the part spent culling and building geometry before OpenGL.</summary>
    public double LastBuildMilliseconds => batch.LastBuildMilliseconds;

    public static CameraView ViewOf(Camera camera)
    {
        var e = camera.Entity;
        var clear = camera.BackgroundColor.ToVector4();
        return camera.Orthographic
            ? CameraView.CreateOrthographic(e.Position, e.Rotation, camera.OrthographicSize, camera.NearClip, camera.FarClip, clear)
            : CameraView.CreatePerspective(e.Position, e.Rotation, camera.FieldOfView, camera.NearClip, camera.FarClip, clear);
    }

    /// <summary>Begins the frame with the camera's background and draws the 3D world.</summary>
    public void Draw(GameHost host, FontAtlas font, int width, int height)
    {
        var camera = Camera.FindMain(host);
        HasCamera = camera != null;
        if (camera == null)
        {
            DrawFrame.Begin(new Vector4(0.1f, 0.12f, 0.18f, 1));
            return;
        }
        var view = ViewOf(camera);
        View = ViewTransform.Create(view, width, height);
        DrawFrame.Begin(view);

        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var world = RenderWorld.Of(host);
        batch.Clear();
        LastSubmittedShapes = world.MeshRenderers.Count;
        index.Collect(world, View, inView);
        for (int i = 0; i < inView.Count; i++)
        {
            var r = inView[i];
            var c = r.Color;
            if (c.A <= 0) continue;
            var rgba = c.ToVector4();
            if (r.Emissive > 0) rgba = Vector4.Lerp(rgba, new Vector4(1, 1, 1, rgba.W), r.Emissive * 0.35f);
            batch.Add(r.Shape, r.WorldMatrix, rgba);
        }
        var systems = world.ParticleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var particles = systems[i].Particles;
            for (int p = 0; p < particles.Length; p++)
            {
                ref readonly var part = ref particles[p];
                batch.AddParticle(part.Position, part.Size, part.Color.ToVector4());
            }
        }
        long walked = System.Diagnostics.Stopwatch.GetTimestamp();
        batch.Draw(View);
        long shaped = System.Diagnostics.Stopwatch.GetTimestamp();

        // The labels go over the shapes, in their own order (the player's last, on top);
        // the canvases are drawn after all of the world, so every panel lies over them.
        world.LabelsInDrawOrder(labels);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            var text = label.TextSpan;
            if (text.IsEmpty) continue;
            var outline = label.OutlineColor.ToVector4();
            font.DrawText3D(text, label.WorldPosition, label.WorldFontSize, label.Color.ToVector4(), View, outline);
        }
        LastWalkMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started, walked).TotalMilliseconds;
        LastShapesMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(walked, shaped).TotalMilliseconds;
        LastLabelsMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(shaped).TotalMilliseconds;
    }

    public void Dispose()
    {
        index.Dispose();
        batch.Dispose();
    }
}

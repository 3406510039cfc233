using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Game.Arena;

/// <summary>
/// The movement of an effect's shapes in game time: a turn about the vertical, a rise, a
/// growth and a fade of the entity's renderers to nothing. Every activation starts it afresh,
/// so a pooled effect looks the same at each use.
/// </summary>
public sealed class EffectMotion : Component
{
    /// <summary>Degrees a second about the entity's own vertical.</summary>
    public float spin;

    /// <summary>Local units a second upward.</summary>
    public float rise;

    /// <summary>Scale added a second, as a multiple of the starting scale.</summary>
    public float grow;

    /// <summary>Seconds over which the renderers fade out; 0 keeps them as they are.</summary>
    public float fade;

    private Vector3 startPosition;
    private Vector3 startScale;
    private Quaternion startRotation;
    private Renderer[] renderers = [];
    private float[] startAlpha = [];
    private float age;
    private bool captured;

    protected override void Awake() => Capture();

    protected override void OnEnable()
    {
        Capture();
        age = 0f;
        Entity.LocalPosition = startPosition;
        Entity.LocalScale = startScale;
        Entity.LocalRotation = startRotation;
        for (int i = 0; i < renderers.Length; i++) renderers[i].Color = renderers[i].Color.WithAlpha(startAlpha[i]);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        age += dt;
        var e = Entity;
        if (spin != 0f) e.LocalRotation = startRotation * Rotations.Euler(0f, spin * age, 0f);
        if (rise != 0f) e.LocalPosition = startPosition + new Vector3(0f, rise * age, 0f);
        if (grow != 0f) e.LocalScale = startScale * (1f + grow * age);
        if (fade > 0f)
        {
            float left = MathF.Max(0f, 1f - age / fade);
            for (int i = 0; i < renderers.Length; i++) renderers[i].Color = renderers[i].Color.WithAlpha(startAlpha[i] * left);
        }
    }

    private void Capture()
    {
        if (captured) return;
        captured = true;
        var e = Entity;
        startPosition = e.LocalPosition;
        startScale = e.LocalScale;
        startRotation = e.LocalRotation;
        // Counted, then copied: the two arrays are all a new effect's motion allocates.
        var components = e.Components;
        int n = 0;
        for (int i = 0; i < components.Count; i++) if (components[i] is Renderer { IsDestroyed: false }) n++;
        if (n == 0) return;
        renderers = new Renderer[n];
        startAlpha = new float[n];
        for (int i = 0, k = 0; i < components.Count; i++)
        {
            if (components[i] is not Renderer { IsDestroyed: false } r) continue;
            renderers[k] = r;
            startAlpha[k++] = r.Color.A;
        }
    }
}

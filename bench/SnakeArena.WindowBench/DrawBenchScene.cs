/*
 * Builds a repeatable load for timing the renderer: the constructor lays out shapes and particle
 * bursts from a fixed seed, and Submit sends the arena, the shapes and the particles to a
 * ShapeBatch. No animation state is stored; transforms, particle positions and fades are worked
 * out from the time passed in. DrawLabels recomputes the matrices of the first shapes, so it needs
 * the same time as Submit for the labels to sit over them. GatherLabelledShapesNear alters stored
 * positions, so it must run before the frame that should show them.
 */
using System.Numerics;
using SnakeArena.Desktop.Drawing;

namespace SnakeArena.WindowBench;

/// <summary>
/// The benchmark's content: a checkered arena floor with walls, a field of mixed shapes
/// that spin and bob (so every matrix is rebuilt each frame, as the game's would be),
/// particle bursts and a few labelled shapes.
/// </summary>
internal sealed class DrawBenchScene
{
    public const float ArenaSize = 100f;
    private const float TileSize = 5f;

    private static readonly Vector4[] Palette =
    [
        Rgba.FromBytes(255, 92, 92),
        Rgba.FromBytes(255, 170, 40),
        Rgba.FromBytes(255, 226, 60),
        Rgba.FromBytes(90, 210, 110),
        Rgba.FromBytes(70, 190, 255),
        Rgba.FromBytes(120, 120, 255),
        Rgba.FromBytes(220, 110, 255),
        Rgba.FromBytes(255, 120, 190),
    ];

    private static readonly PrimitiveShape[] Kinds =
        [PrimitiveShape.Sphere, PrimitiveShape.Cube, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule];

    private readonly Item[] items;
    private readonly Burst[] bursts;
    private readonly int particlesPerBurst;
    private readonly int labelCount;

    /// <param name="only">One kind for every shape, or null for the mix.</param>
    public DrawBenchScene(int shapeCount, int particleCount, Vector2 areaMin, Vector2 areaMax, PrimitiveShape? only = null)
    {
        // XorShift is a mutable struct, so it stays in this one local; drawing from a copy would
        // repeat numbers instead of advancing the sequence.
        var random = new XorShift(0x5eed1234u);
        items = new Item[shapeCount];
        for (int i = 0; i < shapeCount; i++)
        {
            PrimitiveShape kind = only ?? Kinds[i % Kinds.Length];
            // The initializers draw numbers in written order, so reordering them changes the
            // layout. Lying draws one only for capsules, so an all-capsule and an all-sphere scene
            // part ways after the first shape.
            items[i] = new Item
            {
                Kind = kind,
                Position = new Vector2(random.Range(areaMin.X, areaMax.X), random.Range(areaMin.Y, areaMax.Y)),
                Scale = random.Range(0.7f, 1.5f),
                Phase = random.Range(0f, MathF.Tau),
                Spin = random.Range(-1.5f, 1.5f),
                Color = Palette[random.Next(Palette.Length)],
                // Some capsules lie on their side, as a snake's body segments do.
                Lying = kind == PrimitiveShape.Capsule && random.Next(2) == 0,
            };
        }

        const int burstSize = 30;
        int burstCount = (particleCount + burstSize - 1) / burstSize;
        // Bursts are of equal size: 100 particles give (100 + 29) / 30 = 4 bursts of 25, while 31
        // give 2 bursts of 15 and one is dropped. Zero particles give no bursts, hence the test
        // before dividing.
        particlesPerBurst = burstCount == 0 ? 0 : particleCount / burstCount;
        bursts = new Burst[burstCount];
        for (int b = 0; b < burstCount; b++)
        {
            bursts[b] = new Burst
            {
                Centre = new Vector3(random.Range(areaMin.X * 0.8f, areaMax.X * 0.8f), 0.8f, random.Range(areaMin.Y * 0.8f, areaMax.Y * 0.8f)),
                Phase = random.Range(0f, 1f),
                Color = Palette[random.Next(3)],
            };
        }

        ParticleCount = burstCount * particlesPerBurst;
        // Six is the length of LabelTexts; this count indexes both that array and items, so it may
        // exceed neither.
        labelCount = Math.Min(6, shapeCount);
    }

    /// <summary>
    /// Leaves out what SubmitArena adds: 400 floor tiles and 4 walls.
    /// </summary>
    public int ShapeCount => items.Length;
    public int ParticleCount { get; }

    public static readonly string[] LabelTexts = ["玩家", "Bot 1", "Lv.5", "玩家 2", "+10", "Bot 7"];

    public void Submit(ShapeBatch batch, float time)
    {
        SubmitArena(batch);

        for (int i = 0; i < items.Length; i++)
        {
            ref readonly Item item = ref items[i];
            batch.Add(item.Kind, WorldMatrix(item, time), item.Color);
        }

        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly Burst burst = ref bursts[b];
            // The fraction of a life already lived, restarting every 1.25 units of time; Phase
            // staggers the bursts.
            float age = (time * 0.8f + burst.Phase) % 1f;
            float fade = 1f - age;
            for (int k = 0; k < particlesPerBurst; k++)
            {
                // Spaces the burst evenly round a circle, turned by b radians so that bursts
                // differ. The k % 3 term makes three rings, nearing 2.5, 3.1 and 3.7 units as age
                // nears 1, and the height added below peaks at 1.6 when age is 0.5.
                float angle = MathF.Tau * k / particlesPerBurst + b;
                float reach = age * (2.5f + 0.6f * (k % 3));
                var position = burst.Centre + new Vector3(MathF.Cos(angle) * reach, 1.6f * age * (1f - age) * 4f, MathF.Sin(angle) * reach);
                Vector4 color = burst.Color with { W = 0.35f + 0.65f * fade };
                batch.AddParticle(position, 0.35f + 0.35f * fade, color);
            }
        }
    }

    /// <summary>The labels' anchors: above the first few shapes.</summary>
    public void DrawLabels(FontAtlas font, in ViewTransform view, float time)
    {
        for (int i = 0; i < labelCount; i++)
        {
            Matrix4x4 world = WorldMatrix(items[i], time);
            var anchor = new Vector3(world.M41, world.M42 + 1.6f * items[i].Scale, world.M43);
            Vector4 color = i % 3 == 0 ? new Vector4(1f, 1f, 1f, 1f) : new Vector4(1f, 0.95f, 0.55f, 1f);
            font.DrawText3D(LabelTexts[i], anchor, 1.3f, color, view, new Vector4(0.1f, 0.12f, 0.2f, 0.9f));
        }
    }

    /// <summary>Moves the first shapes to the centre, where the camera looks, so the labels show.</summary>
    public void GatherLabelledShapesNear(Vector2 centre)
    {
        // Item is a struct, so the write must go through the array element, not a copy. X runs
        // from -12 to 13 in steps of 5, and Position.Y, which is world Z, alternates between -2
        // and 2.
        for (int i = 0; i < labelCount; i++)
            items[i].Position = centre + new Vector2(-12f + 5f * i, (i % 2) * 4f - 2f);
    }

    private static Matrix4x4 WorldMatrix(in Item item, float time)
    {
        float s = item.Scale;
        float yaw = item.Phase + time * item.Spin;
        Quaternion rotation;
        float height;
        if (item.Lying)
        {
            // Roll is applied before yaw, so the capsule is tipped over first and then turns about
            // the vertical axis.
            rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, MathF.PI * 0.5f);
            height = 0.5f * s;
        }
        else
        {
            rotation = Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f);
            height = item.Kind == PrimitiveShape.Capsule ? s : 0.5f * s;
        }

        if (item.Kind == PrimitiveShape.Sphere)
            height += 0.25f + 0.25f * MathF.Sin(time * 2.5f + item.Phase);
        return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(rotation)
            * Matrix4x4.CreateTranslation(item.Position.X, height, item.Position.Y);
    }

    private static void SubmitArena(ShapeBatch batch)
    {
        Vector4 light = Rgba.FromBytes(150, 214, 110), dark = Rgba.FromBytes(122, 190, 92);
        int tiles = (int)(ArenaSize / TileSize);
        // Centre of the first tile: -50 + 2.5 = -47.5, so the last of the 20 lands at 47.5 and the
        // floor is centred on the origin.
        float origin = -ArenaSize * 0.5f + TileSize * 0.5f;
        Matrix4x4 tileScale = Matrix4x4.CreateScale(TileSize, 1f, TileSize);
        for (int x = 0; x < tiles; x++)
        {
            for (int z = 0; z < tiles; z++)
            {
                Matrix4x4 world = tileScale * Matrix4x4.CreateTranslation(origin + x * TileSize, 0f, origin + z * TileSize);
                batch.Add(PrimitiveShape.Plane, world, ((x + z) & 1) == 0 ? light : dark);
            }
        }

        Vector4 wall = Rgba.FromBytes(250, 160, 80);
        // The walls are 1 thick, so centres at 50.5 put their inner faces on the floor's edge at
        // 50. The pair along X is 2 longer, to fill the corners.
        float half = ArenaSize * 0.5f + 0.5f;
        batch.Add(PrimitiveShape.Cube, Matrix4x4.CreateScale(ArenaSize + 2f, 1.5f, 1f) * Matrix4x4.CreateTranslation(0f, 0.75f, half), wall);
        batch.Add(PrimitiveShape.Cube, Matrix4x4.CreateScale(ArenaSize + 2f, 1.5f, 1f) * Matrix4x4.CreateTranslation(0f, 0.75f, -half), wall);
        batch.Add(PrimitiveShape.Cube, Matrix4x4.CreateScale(1f, 1.5f, ArenaSize) * Matrix4x4.CreateTranslation(half, 0.75f, 0f), wall);
        batch.Add(PrimitiveShape.Cube, Matrix4x4.CreateScale(1f, 1.5f, ArenaSize) * Matrix4x4.CreateTranslation(-half, 0.75f, 0f), wall);
    }

    private struct Item
    {
        public PrimitiveShape Kind;
        public Vector2 Position;
        public float Scale;
        public float Phase;
        public float Spin;
        public Vector4 Color;
        public bool Lying;
    }

    private struct Burst
    {
        public Vector3 Centre;
        public float Phase;
        public Vector4 Color;
    }

    // A fixed-seed generator of its own: the layout must be the same on every run.
    private struct XorShift(uint seed)
    {
        /// <summary>
        /// A zero state would stay zero through every shift and xor, so it is replaced.
        /// </summary>
        private uint state = seed == 0 ? 1u : seed;

        public uint NextUInt()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        public int Next(int bound) => (int)(NextUInt() % (uint)bound);

        /// <summary>
        /// Keeps the top 24 bits, which a float holds exactly, and scales them to a fraction below
        /// 1: Range(0.7, 1.5) with a draw of 2^23 gives about 1.1.
        /// </summary>
        public float Range(float min, float max) => min + (max - min) * (NextUInt() >> 8) * (1f / (1 << 24));
    }
}

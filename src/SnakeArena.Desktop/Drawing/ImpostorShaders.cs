using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// Shaders that draw a shape as two triangles: each pixel of a camera-facing quad traces a
/// ray against the exact unit shape in the shape's own space (so any scale, rotation or
/// mirror is exact), lights the hit and writes its true depth, so shapes intersect each
/// other and the meshes correctly. On llvmpipe every triangle costs about a microsecond of
/// the calling thread and more of the rasteriser's; pixels are cheap in comparison.
/// One program per shape and projection: llvmpipe runs both sides of a per-pixel branch.
/// The disc variant draws flat, unlit particles.
/// </summary>
internal sealed unsafe class ImpostorShaders : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint ColorAttribute = 1;
    public const uint ToLocalAttribute = 2;

    /// <summary>Index of the particle disc program, after the five shape programs.</summary>
    public const int Disc = 5;

    private const string VertexSource = """
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec4 aColor;
        layout(location = 2) in vec4 aToLocal0;
        layout(location = 3) in vec4 aToLocal1;
        layout(location = 4) in vec4 aToLocal2;

        // Uploaded as a System.Numerics row-vector matrix, hence the vector on the left.
        uniform mat4 uViewProjection;
        uniform vec3 uEye;
        uniform vec3 uForward;

        out vec3 vOrigin;
        #if ORTHO
        flat out vec3 vDirection;
        #else
        out vec3 vDirection;
        out vec3 vWorld;
        #endif
        flat out vec4 vColor;
        flat out vec3 vNormalRow0;
        flat out vec3 vNormalRow1;
        flat out vec3 vNormalRow2;

        vec3 toLocal(vec4 p)
        {
            return vec3(dot(aToLocal0, p), dot(aToLocal1, p), dot(aToLocal2, p));
        }

        void main()
        {
            vec3 local = toLocal(vec4(aPosition, 1.0));
            // The ray's ends are affine in the quad position, so interpolating them per
            // vertex is exact. Orthographic rays start on the quad (in front of the shape)
            // and share one direction; perspective ones start at the eye and reach the quad
            // at t = 1. A disc only needs the point itself, in its centred frame.
        #if SHAPE == 5
            vOrigin = local;
            vDirection = vec3(0.0);
        #elif ORTHO
            vOrigin = local;
            vDirection = toLocal(vec4(uForward, 0.0));
        #else
            vOrigin = toLocal(vec4(uEye, 1.0));
            vDirection = local - vOrigin;
            vWorld = aPosition;
        #endif
            vColor = aColor;
            vNormalRow0 = aToLocal0.xyz;
            vNormalRow1 = aToLocal1.xyz;
            vNormalRow2 = aToLocal2.xyz;
            gl_Position = vec4(aPosition, 1.0) * uViewProjection;
        }
        """;

    private const string FragmentSource = """
        in vec3 vOrigin;
        #if ORTHO
        flat in vec3 vDirection;
        #else
        in vec3 vDirection;
        in vec3 vWorld;
        #endif
        flat in vec4 vColor;
        flat in vec3 vNormalRow0;
        flat in vec3 vNormalRow1;
        flat in vec3 vNormalRow2;

        uniform mat4 uViewProjection;
        uniform vec3 uEye;
        // Window depth gained per unit of t along an orthographic ray.
        uniform float uDepthPerUnit;
        uniform vec3 uSunDirection;
        uniform vec3 uAmbient;
        uniform vec3 uSky;
        uniform vec3 uSun;

        out vec4 finalColor;

        const float NoHit = 1e30;

        // Nearest t >= 0 where o + t d meets the sphere, or NoHit.
        float sphereHit(vec3 o, vec3 d, vec3 centre, float r)
        {
            vec3 oc = o - centre;
            float a = dot(d, d);
            float b = dot(oc, d);
            float h = b * b - a * (dot(oc, oc) - r * r);
            if (h < 0.0)
                return NoHit;
            float t = (-b - sqrt(h)) / a;
            return t >= 0.0 ? t : NoHit;
        }

        // Each returns the nearest hit's t and sets the local normal (not normalised).
        float trace(vec3 o, vec3 d, out vec3 n)
        {
        #if SHAPE == 0
            // Sphere of radius 0.5.
            float t = sphereHit(o, d, vec3(0.0), 0.5);
            n = o + d * t;
            return t;
        #elif SHAPE == 1
            // Cube [-0.5, 0.5]^3: the slab test.
            vec3 inv = 1.0 / d;
            vec3 t0 = (-0.5 - o) * inv;
            vec3 t1 = (0.5 - o) * inv;
            vec3 tNear = min(t0, t1);
            vec3 tFar = max(t0, t1);
            float enter = max(max(tNear.x, tNear.y), tNear.z);
            float leave = min(min(tFar.x, tFar.y), tFar.z);
            if (leave < max(enter, 0.0))
                return NoHit;
            n = -sign(d) * step(tNear.yzx, tNear) * step(tNear.zxy, tNear);
            return max(enter, 0.0);
        #elif SHAPE == 2
            // Cylinder of radius 0.5 between y = -0.5 and 0.5: side, then the caps.
            float best = NoHit;
            float a = d.x * d.x + d.z * d.z;
            float b = o.x * d.x + o.z * d.z;
            float c = o.x * o.x + o.z * o.z - 0.25;
            float h = b * b - a * c;
            if (a > 1e-12 && h >= 0.0)
            {
                float t = (-b - sqrt(h)) / a;
                float y = o.y + t * d.y;
                if (t >= 0.0 && abs(y) <= 0.5)
                {
                    best = t;
                    n = vec3(o.x + t * d.x, 0.0, o.z + t * d.z);
                }
            }
            if (abs(d.y) > 1e-12)
            {
                float cap = d.y > 0.0 ? -0.5 : 0.5;
                float t = (cap - o.y) / d.y;
                vec2 q = o.xz + t * d.xz;
                if (t >= 0.0 && t < best && dot(q, q) <= 0.25)
                {
                    best = t;
                    n = vec3(0.0, cap, 0.0);
                }
            }
            return best;
        #elif SHAPE == 3
            // Cone: base radius 0.5 at y = -0.5, tip at y = 0.5. With w = 0.5 - y the side
            // is x^2 + z^2 = (0.5 w)^2 for w in [0, 1].
            float best = NoHit;
            const float k2 = 0.25;
            float wo = 0.5 - o.y;
            float a = d.x * d.x + d.z * d.z - k2 * d.y * d.y;
            float b = o.x * d.x + o.z * d.z + k2 * wo * d.y;
            float c = o.x * o.x + o.z * o.z - k2 * wo * wo;
            float h = b * b - a * c;
            if (abs(a) > 1e-12 && h >= 0.0)
            {
                float s = sqrt(h);
                float ta = (-b - s) / a;
                float tb = (-b + s) / a;
                float t1 = min(ta, tb);
                float t2 = max(ta, tb);
                float w1 = wo - t1 * d.y;
                float w2 = wo - t2 * d.y;
                float t = (t1 >= 0.0 && w1 >= 0.0 && w1 <= 1.0) ? t1 : ((t2 >= 0.0 && w2 >= 0.0 && w2 <= 1.0) ? t2 : NoHit);
                if (t < NoHit)
                {
                    vec3 p = o + t * d;
                    best = t;
                    n = vec3(p.x, k2 * (0.5 - p.y), p.z);
                }
            }
            if (d.y > 1e-12)
            {
                float t = (-0.5 - o.y) / d.y;
                vec2 q = o.xz + t * d.xz;
                if (t >= 0.0 && t < best && dot(q, q) <= 0.25)
                {
                    best = t;
                    n = vec3(0.0, -1.0, 0.0);
                }
            }
            return best;
        #else
            // Capsule: radius 0.5 around the segment from (0, -0.5, 0) to (0, 0.5, 0).
            float best = min(sphereHit(o, d, vec3(0.0, -0.5, 0.0), 0.5), sphereHit(o, d, vec3(0.0, 0.5, 0.0), 0.5));
            float a = d.x * d.x + d.z * d.z;
            float b = o.x * d.x + o.z * d.z;
            float c = o.x * o.x + o.z * o.z - 0.25;
            float h = b * b - a * c;
            if (a > 1e-12 && h >= 0.0)
            {
                float t = (-b - sqrt(h)) / a;
                if (t >= 0.0 && abs(o.y + t * d.y) <= 0.5)
                    best = min(best, t);
            }
            vec3 p = o + d * best;
            n = vec3(p.x, p.y - clamp(p.y, -0.5, 0.5), p.z);
            return best;
        #endif
        }

        void main()
        {
        #if SHAPE == 5
            // Particle disc: the local frame maps the disc to the unit circle.
            if (dot(vOrigin, vOrigin) > 1.0)
                discard;
            finalColor = vColor;
        #else
            vec3 nLocal = vec3(0.0, 1.0, 0.0);
            float t = trace(vOrigin, vDirection, nLocal);
            if (t >= NoHit)
                discard;
            // Normals go back to world space by the transpose of the world-to-local map.
            vec3 n = normalize(nLocal.x * vNormalRow0 + nLocal.y * vNormalRow1 + nLocal.z * vNormalRow2);
            vec3 light = uAmbient + uSky * (0.5 + 0.5 * n.y) + uSun * max(dot(n, uSunDirection), 0.0);
            finalColor = vec4(vColor.rgb * light, vColor.a);
        #if ORTHO
            // Orthographic depth is linear along the ray.
            gl_FragDepth = clamp(gl_FragCoord.z + t * uDepthPerUnit, 0.0, 1.0);
        #else
            vec4 clip = vec4(uEye + t * (vWorld - uEye), 1.0) * uViewProjection;
            gl_FragDepth = clamp(clip.z / clip.w * 0.5 + 0.5, 0.0, 1.0);
        #endif
        #endif
        }
        """;

    // Per shape, an orthographic and a perspective program: the projection decides how
    // rays start, and a branch per pixel would cost both.
    private readonly Program[] orthographic = new Program[6];
    private readonly Program[] perspective = new Program[6];

    public ImpostorShaders()
    {
        for (int shape = 0; shape < orthographic.Length; shape++)
        {
            orthographic[shape] = new Program(shape, true);
            perspective[shape] = new Program(shape, false);
        }
    }

    /// <summary>Binds the program for a shape (the <see cref="PrimitiveShape"/> number, or <see cref="Disc"/>).</summary>
    public void Begin(int shape, in ViewTransform view, Vector3 sunDirectionRightHanded) =>
        (view.Orthographic ? orthographic : perspective)[shape].Begin(view, sunDirectionRightHanded);

    public void Dispose()
    {
        foreach (Program program in orthographic)
            program.Dispose();
        foreach (Program program in perspective)
            program.Dispose();
    }

    private sealed class Program : IDisposable
    {
        private readonly Shader shader;
        private readonly int viewProjection, eye, forward, depthPerUnit, sunDirection, ambient, sky, sun;

        public Program(int shape, bool ortho)
        {
            // The capsule is the trace's last case; the plane never comes here.
            int variant = shape == (int)PrimitiveShape.Capsule ? 4 : shape;
            string header = "#version 330\n#define SHAPE " + variant + "\n#define ORTHO " + (ortho ? 1 : 0) + "\n";
            shader = Raylib.LoadShaderFromMemory(header + VertexSource, header + FragmentSource);
            if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException($"The impostor shader for shape {shape} did not compile or link (GLSL 330 is required); raylib's log above says why.");
            viewProjection = Raylib.GetShaderLocation(shader, "uViewProjection");
            eye = Raylib.GetShaderLocation(shader, "uEye");
            forward = Raylib.GetShaderLocation(shader, "uForward");
            depthPerUnit = Raylib.GetShaderLocation(shader, "uDepthPerUnit");
            sunDirection = Raylib.GetShaderLocation(shader, "uSunDirection");
            ambient = Raylib.GetShaderLocation(shader, "uAmbient");
            sky = Raylib.GetShaderLocation(shader, "uSky");
            sun = Raylib.GetShaderLocation(shader, "uSun");
        }

        public void Begin(in ViewTransform view, Vector3 sunDirectionRightHanded)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.SetUniformMatrix(viewProjection, view.ViewProjection);
            Vector3 towards = -view.BackRightHanded;
            SetVector(eye, view.PositionRightHanded);
            SetVector(forward, towards);
            // clip.z = p · (M13, M23, M33) + M43 with w = 1; window depth is half of it plus a half.
            Matrix4x4 vp = view.ViewProjection;
            float perUnit = 0.5f * Vector3.Dot(towards, new Vector3(vp.M13, vp.M23, vp.M33));
            if (depthPerUnit >= 0)
                Rlgl.SetUniform(depthPerUnit, &perUnit, (int)ShaderUniformDataType.Float, 1);
            SetVector(sunDirection, sunDirectionRightHanded);
            SetVector(ambient, SceneLight.Ambient);
            SetVector(sky, SceneLight.Sky);
            SetVector(sun, SceneLight.Sun);
        }

        // A uniform the compiler removed (the disc uses no light) has location -1; skip it.
        private static void SetVector(int location, Vector3 value)
        {
            if (location >= 0)
                Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);
        }

        public void Dispose() => Raylib.UnloadShader(shader);
    }
}

using System.Numerics;
using Raylib_cs;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// The shader for meshes (planes, and shapes the impostors cannot take). Vertices arrive in
/// world space and already lit (the batch does both on the CPU), so it only projects and
/// passes the colour on.
/// </summary>
internal sealed class ShapeShader : IDisposable
{
    public const uint PositionAttribute = 0;
    public const uint ColorAttribute = 1;

    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 aPosition;
        layout(location = 1) in vec4 aColor;

        // Uploaded as a System.Numerics row-vector matrix, hence the vector on the left.
        uniform mat4 uViewProjection;

        out vec4 vColor;

        void main()
        {
            vColor = aColor;
            gl_Position = vec4(aPosition, 1.0) * uViewProjection;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 vColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = vColor;
        }
        """;

    private readonly Shader shader;
    private readonly int viewProjectionLocation;

    public ShapeShader()
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib falls back to its default shader when compiling or linking fails.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The shape shader did not compile or link (GLSL 330 is required); raylib's log above says why.");
        viewProjectionLocation = Raylib.GetShaderLocation(shader, "uViewProjection");
    }

    public void Begin(in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(viewProjectionLocation, viewProjection);
    }

    public void End() => Rlgl.DisableShader();

    public void Dispose() => Raylib.UnloadShader(shader);
}

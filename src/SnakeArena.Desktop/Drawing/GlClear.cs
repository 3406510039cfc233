using System.Runtime.InteropServices;

namespace SnakeArena.Desktop.Drawing;

/// <summary>
/// glClear with the stencil bit as well. raylib clears colour and depth only; with a
/// combined depth-stencil buffer that makes llvmpipe keep the stencil bits of every pixel
/// in a slow masked loop, about a millisecond a frame at 1280 × 720. Nothing here uses the
/// stencil, so clearing it too is free. rlgl has no such call, so the driver's export is
/// looked up; where it cannot be found the caller falls back to raylib's clear.
/// </summary>
internal static unsafe class GlClear
{
    private const uint ColorBufferBit = 0x4000, DepthBufferBit = 0x100, StencilBufferBit = 0x400;

    private static readonly delegate* unmanaged<uint, void> clear = Find();

    public static bool Available => clear != null;

    /// <summary>Clears colour (to rlgl's clear colour), depth and stencil.</summary>
    public static void All() => clear(ColorBufferBit | DepthBufferBit | StencilBufferBit);

    private static delegate* unmanaged<uint, void> Find()
    {
        string[] libraries = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in libraries)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glClear", out IntPtr function))
                return (delegate* unmanaged<uint, void>)function;
        }

        return null;
    }
}

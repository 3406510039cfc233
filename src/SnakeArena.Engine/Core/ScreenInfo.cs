namespace SnakeArena.Engine;

/// <summary>The window's size in pixels, and a requested resolution the desktop applies.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool FullScreen { get; private set; }

    public float Aspect => Height <= 0 ? 1f : (float)Width / Height;

    /// <summary>Set by <see cref="SetResolution"/> until the desktop has applied it.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; internal set; }

    /// <summary>Asks for a resolution; the window applies what it can.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) return;
        RequestedResolution = (width, height, fullScreen);
    }

    /// <summary>The window reports its real size here.</summary>
    public void Resize(int width, int height, bool fullScreen)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        FullScreen = fullScreen;
    }

    /// <summary>Taken by the desktop when it applies the request.</summary>
    public (int Width, int Height, bool FullScreen)? TakeRequestedResolution()
    {
        var r = RequestedResolution;
        RequestedResolution = null;
        return r;
    }
}

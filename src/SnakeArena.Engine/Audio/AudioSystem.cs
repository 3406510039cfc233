namespace SnakeArena.Engine;

// Placeholder: the audio engineer replaces this file.
public sealed class AudioSystem : IDisposable
{
    internal void Tick(FrameClock time) { }
    public void Dispose() { }
}

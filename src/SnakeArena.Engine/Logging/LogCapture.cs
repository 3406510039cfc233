/*
 * Collects entries that Log.Write hands over when the writing thread's id matches the one stored
 * at construction, until Dispose unregisters it.
 */
namespace SnakeArena.Engine;

/// <summary>The lines its thread wrote since it was opened; see <see cref="Log.Capture"/>.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> entries = new();

    internal int Thread { get; } = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Copies under the lock, so a caller can enumerate while Add appends.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }

    internal void Add(LogEntry entry) { lock (entries) entries.Add(entry); }

    public bool Contains(LogLevel level, string text) => Entries.Any(e => e.Level == level && e.Text == text);

    public int Count(LogLevel level, string text) => Entries.Count(e => e.Level == level && e.Text == text);

    /// <summary>
    /// Entries stay readable afterwards; only new lines stop arriving.
    /// </summary>
    public void Dispose() => Log.Release(this);
}

namespace SnakeArena.Engine;

/// <summary>The preferences cannot be opened for a reason the player must deal with; the message is one line saying what to do.</summary>
public sealed class PreferencesUnavailableException : Exception
{
    public PreferencesUnavailableException(PreferencesProblem problem, string message) : base(message) => Problem = problem;

    public PreferencesProblem Problem { get; }
}

namespace SnakeArena.Engine;

/// <summary>What a preferences file held: the values that could be used and a note for each one that could not.</summary>
internal sealed record PreferencesContent(
    SortedDictionary<string, int> Ints,
    SortedDictionary<string, string> Strings,
    IReadOnlyList<string> Skipped);

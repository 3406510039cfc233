using SnakeArena.Engine;

namespace SnakeArena.Game.Match;

/// <summary>
/// Which head template a new computer snake is made from: a look no live computer snake
/// wears if there is one, else one of the least worn; never the player's own look while
/// the catalogue has any other, so that the player's snake stays told apart from the rest.
/// </summary>
public static class SnakeLookChoice
{
    private const string CloneSuffix = "(Clone)";

    /// <param name="heads">The head templates to choose from; a missing (null) one is never chosen.</param>
    /// <param name="enemys">The container of the computer snakes (each root's first child is its head), or null.</param>
    /// <param name="playerHead">The player's head, named after its look's template, or null.</param>
    /// <returns>The template, or null when the list holds none.</returns>
    public static Template? Pick(IReadOnlyList<Template> heads, Entity? enemys, Entity? playerHead, RandomSource random)
    {
        ArgumentNullException.ThrowIfNull(heads);
        ArgumentNullException.ThrowIfNull(random);
        int player = playerHead is { IsDestroyed: false } ? IndexOf(heads, LookOf(playerHead)) : -1;
        Span<int> worn = heads.Count <= 64 ? stackalloc int[heads.Count] : new int[heads.Count];
        if (enemys is { IsDestroyed: false })
        {
            foreach (var root in enemys.Children)
            {
                // A snake that dies this frame frees its look for its replacement.
                if (root.IsBeingDestroyed || root.ChildCount == 0) continue;
                int look = IndexOf(heads, LookOf(root.GetChild(0)));
                if (look >= 0) worn[look]++;
            }
        }

        int fewest = int.MaxValue, ties = 0;
        for (int i = 0; i < heads.Count; i++)
        {
            if (i == player || heads[i] == null) continue;
            if (worn[i] < fewest) { fewest = worn[i]; ties = 1; }
            else if (worn[i] == fewest) ties++;
        }
        if (ties == 0) return player >= 0 ? heads[player] : null; // the player's look is the only one there is

        int pick = random.Range(0, ties);
        for (int i = 0; i < heads.Count; i++)
        {
            if (i == player || heads[i] == null || worn[i] != fewest) continue;
            if (pick-- == 0) return heads[i];
        }
        throw new InvalidOperationException("unreachable: a tie was counted but not found");
    }

    /// <summary>The template name a head was made from: its own name without the copy's suffix.</summary>
    public static string LookOf(Entity head)
    {
        string name = head.Name;
        return name.EndsWith(CloneSuffix, StringComparison.Ordinal) ? name[..^CloneSuffix.Length] : name;
    }

    private static int IndexOf(IReadOnlyList<Template> heads, string name)
    {
        for (int i = 0; i < heads.Count; i++)
            if (heads[i] != null && string.Equals(heads[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}

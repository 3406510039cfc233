using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

/// <summary>
/// The look-up of a component by kind answers from the entities the world keeps per kind; it
/// must give what a walk of every entity in creation order gives, whatever was added, hidden,
/// destroyed or loaded in between.
/// </summary>
public sealed class FindByKindTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    private interface IMark;

    private sealed class Mark : Component, IMark;

    private sealed class OtherMark : Component, IMark;

    // The rule as written: the first live component of the kind on the first entity, in creation
    // order, that is not destroyed and (unless told) active in the hierarchy.
    private T? Walk<T>(bool includeInactive) where T : class
    {
        foreach (var e in host.World.Entities)
        {
            if (!includeInactive && !e.ActiveInHierarchy) continue;
            if (e.GetComponent<T>() is { } c) return c;
        }
        return null;
    }

    private void AssertSameAsWalk(string step)
    {
        foreach (bool inactive in new[] { false, true })
        {
            Assert.True(ReferenceEquals(Walk<Mark>(inactive), host.World.FindObjectOfType<Mark>(inactive)), $"{step}: Mark, inactive {inactive}");
            Assert.True(ReferenceEquals(Walk<IMark>(inactive), host.World.FindObjectOfType<IMark>(inactive)), $"{step}: IMark, inactive {inactive}");
            Assert.True(ReferenceEquals(Walk<OtherMark>(inactive), host.World.FindObjectOfType<OtherMark>(inactive)), $"{step}: OtherMark, inactive {inactive}");
        }
    }

    [Fact]
    public void Answers_as_the_walk_of_every_entity_through_additions_hiding_and_destruction()
    {
        var random = new Random(7);
        var all = new List<Entity>();
        for (int i = 0; i < 12; i++) all.Add(new Entity($"e{i}", i % 4 == 3 ? all[i - 1] : null));
        // Looked for before any exists: the kinds are kept from here on.
        AssertSameAsWalk("empty");

        for (int step = 0; step < 600; step++)
        {
            var live = all.Where(e => !e.IsDestroyed && !e.IsBeingDestroyed).ToList();
            var e = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(9))
            {
                case 0: all.Add(new Entity($"n{step}", random.Next(3) == 0 && e != null ? e : null)); break;
                case 1 or 2: e?.AddComponent<Mark>(); break;
                case 3: e?.AddComponent<OtherMark>(); break;
                case 4: e?.SetActive(!e.ActiveSelf); break;
                case 5:
                    // A component destroyed on its own; its entity may carry another of the kind.
                    if (e?.Components.FirstOrDefault(c => c is IMark && !c.IsDestroyed) is { } mark) host.Destroy(mark);
                    break;
                case 6: if (e != null && random.Next(4) == 0) host.Destroy(e); break;
                default: host.Tick(); break;
            }
            AssertSameAsWalk($"step {step}");
        }
    }

    [Fact]
    public void A_component_added_to_an_older_entity_comes_first_and_a_being_destroyed_one_still_counts()
    {
        var older = new Entity("older");
        var newer = new Entity("newer");
        var onNewer = newer.AddComponent<Mark>();
        Assert.Same(onNewer, host.FindObjectOfType<Mark>());

        var onOlder = older.AddComponent<Mark>();
        Assert.Same(onOlder, host.FindObjectOfType<Mark>());

        host.Destroy(older);
        Assert.Same(onOlder, host.FindObjectOfType<Mark>()); // until the end of the tick
        host.Tick();
        Assert.Same(onNewer, host.FindObjectOfType<Mark>());

        // Its last one destroyed, then a new one added: the entity is found again, in its place.
        host.Destroy(onNewer);
        host.Tick();
        Assert.Null(host.FindObjectOfType<Mark>());
        var again = newer.AddComponent<Mark>();
        var later = new Entity("later").AddComponent<Mark>();
        Assert.Same(again, host.FindObjectOfType<Mark>());
        Assert.NotSame(later, host.FindObjectOfType<Mark>());
    }

    [Fact]
    public void A_scene_change_leaves_only_what_the_new_scene_and_the_kept_ones_carry()
    {
        Mark? inGame = null;
        host.Scenes.Register("Menu", _ => new Entity("menu").AddComponent<OtherMark>());
        host.Scenes.Register("Game", _ => inGame = new Entity("game").AddComponent<Mark>());
        host.Start("Menu");
        var kept = new Entity("kept");
        host.DontDestroyOnLoad(kept);
        Assert.NotNull(host.FindObjectOfType<OtherMark>());
        Assert.Null(host.FindObjectOfType<Mark>());

        host.Scenes.LoadScene("Game");
        host.Tick();
        Assert.Null(host.FindObjectOfType<OtherMark>());
        Assert.Same(inGame, host.FindObjectOfType<Mark>());

        // The kept entity is older than the new scene's: a mark on it comes first.
        var onKept = kept.AddComponent<Mark>();
        Assert.Same(onKept, host.FindObjectOfType<Mark>());
        AssertSameAsWalk("after the change");
    }
}

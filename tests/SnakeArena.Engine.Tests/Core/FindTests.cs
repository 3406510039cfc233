/*
 * Checks the look-ups of entities by name and tag and of components by type, including searches up
 * and down the hierarchy. The common rules are that inactive entities are passed over unless asked
 * for, that destroyed ones are gone once the tick has ended, and that the order of results is
 * fixed. Most tests build a handful of entities by hand. The last one makes a long seeded run of
 * random changes and compares the world with plain lists kept beside it.
 */
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class FindTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void Find_by_name_skips_inactive_entities_and_follows_renames()
    {
        var hidden = new Entity("Enemys");
        hidden.SetActive(false);
        Assert.Null(host.Find("Enemys"));

        var parent = new Entity("parent");
        var shown = new Entity("Enemys", parent);
        // The hidden entity got this name first, so the look-up has to go past an inactive match
        // to reach the active one.
        Assert.Same(shown, host.Find("Enemys"));

        parent.SetActive(false); // inactive through its parent
        Assert.Null(host.Find("Enemys"));

        hidden.SetActive(true);
        // The other holder of the name is still off through its parent, so this is the only active
        // one.
        Assert.Same(hidden, host.Find("Enemys"));

        hidden.Name = "renamed";
        Assert.Null(host.Find("Enemys"));
        Assert.Same(hidden, host.Find("renamed"));
    }

    [Fact]
    public void Find_by_tag_and_by_component_kind()
    {
        var a = new Entity("a") { Tag = "Wall" };
        var b = new Entity("b") { Tag = "Wall" };
        var c = new Entity("c");
        c.SetActive(false);
        // Tagged only after being deactivated: gaining a tag while inactive must not bring the
        // entity into the results.
        c.Tag = "Wall";
        Assert.Equal(new[] { a, b }, host.FindAllWithTag("Wall"));
        Assert.Same(a, host.FindWithTag("Wall"));

        var marker = b.AddComponent<LifecycleRecorder>();
        c.AddComponent<LifecycleRecorder>();
        Assert.Same(marker, host.FindObjectOfType<LifecycleRecorder>());
    }

    [Fact]
    public void Entities_destroyed_among_many_are_skipped_by_every_look_up_and_counted_out_at_once()
    {
        // Few enough destroyed that the world's list keeps them for a while: every walk of it must pass over them.
        var many = Enumerable.Range(0, 100).Select(i => new Entity($"e{i}")).ToList();
        var first = many[0].AddComponent<LifecycleRecorder>();
        var second = many[1].AddComponent<LifecycleRecorder>();
        int before = host.World.EntityCount;

        // The first carrier of the component goes, so a look-up that failed to pass over it would
        // give first instead of second.
        host.Destroy(many[0]);
        host.RunTicks(1);

        Assert.Equal(before - 1, host.World.EntityCount);
        Assert.DoesNotContain(many[0], host.World.Entities);
        Assert.Same(second, host.FindObjectOfType<LifecycleRecorder>());
        Assert.Equal(new[] { second }, host.World.FindObjectsOfType<LifecycleRecorder>());
        Assert.True(first.IsDestroyed);
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        var root = new Entity("root");
        var head = new Entity("head", root);
        var label = new Entity("label", head);
        var onLabel = label.AddComponent<LifecycleRecorder>();
        Assert.Same(onLabel, root.GetComponentInChildren<LifecycleRecorder>());
        // The upward search begins with the entity itself, so label finds its own component; head,
        // one step above it, does not.
        Assert.Same(onLabel, label.GetComponentInParent<LifecycleRecorder>());
        Assert.Null(head.GetComponentInParent<LifecycleRecorder>());

        label.SetActive(false);
        Assert.Null(root.GetComponentInChildren<LifecycleRecorder>());
        Assert.Same(onLabel, root.GetComponentInChildren<LifecycleRecorder>(includeInactive: true));
    }

    [Fact]
    public void Name_and_tag_indexes_keep_joining_order_through_renames_retags_and_destruction()
    {
        // A seeded run of creations, renames, retags and destructions among a few shared names,
        // checked against a plain model after every tick; large enough that the indexes close
        // their gaps several times over.
        string[] names = ["Body", "Tail", "Feed"];
        string[] tags = ["Untagged", "SnakeBody", "Prop"];
        // The fixed seed repeats the same run each time, so a failure can be reproduced.
        var random = new Random(7);
        // The model holds, for each name, its entities in the order they came to it. A rename
        // removes the entity from one list and appends it to another, so one that returns to an
        // earlier name goes to the end.
        var named = names.ToDictionary(n => n, _ => new List<Entity>());
        var tagged = tags.ToDictionary(t => t, _ => new List<Entity>());
        var live = new List<Entity>();

        for (int tick = 0; tick < 60; tick++)
        {
            for (int k = 0; k < 40; k++)
            {
                int roll = random.Next(10);
                // Of the ten rolls, 0 to 3 create, 4 and 5 rename, 6 retags and 7 to 9 destroy.
                // With nothing alive a creation is forced, so the pick from live below has
                // something to choose from.
                if (roll < 4 || live.Count == 0)
                {
                    var e = new Entity(names[random.Next(names.Length)]);
                    named[e.Name].Add(e);
                    tagged[e.Tag].Add(e);
                    if (random.Next(2) == 0)
                    {
                        // A tag given right after creation, as templates do.
                        tagged[e.Tag].Remove(e);
                        // Gives index 1 or 2, so the new tag is not the "Untagged" at index 0.
                        e.Tag = tags[1 + random.Next(2)];
                        tagged[e.Tag].Add(e);
                    }
                    live.Add(e);
                    continue;
                }
                var some = live[random.Next(live.Count)];
                if (roll < 6)
                {
                    string name = names[random.Next(names.Length)];
                    // An unchanged name is skipped: the model would otherwise move the entity to
                    // the end of its own list.
                    if (name == some.Name) continue;
                    named[some.Name].Remove(some);
                    some.Name = name;
                    named[name].Add(some);
                }
                else if (roll < 7)
                {
                    string tag = tags[random.Next(tags.Length)];
                    if (tag == some.Tag) continue;
                    tagged[some.Tag].Remove(some);
                    some.Tag = tag;
                    tagged[tag].Add(some);
                }
                else
                {
                    some.Destroy();
                    // Leaves live at once so that no later step picks it, but stays in named and
                    // tagged until the tick has carried out the destruction.
                    live.Remove(some);
                }
            }
            host.RunTicks(1);
            // The world has now let go of the destroyed entities, so the model drops them too.
            // ToList gathers them first, because the loop removes from the very lists the query
            // reads.
            foreach (var e in named.Values.SelectMany(l => l).Where(e => e.IsDestroyed).ToList())
            {
                named[e.Name].Remove(e);
                tagged[e.Tag].Remove(e);
            }

            foreach (var name in names)
            {
                // Compares order as well as content, so a rename that kept the old place would
                // fail here.
                Assert.Equal(named[name], host.World.FindAllNamed(name));
                Assert.Equal(named[name].Count, host.World.NamedCount(name));
                Assert.Same(named[name].FirstOrDefault(), host.Find(name));
            }
            // Skips "Untagged": the model tracks it, but it is not compared with the world.
            foreach (var tag in tags.Skip(1))
            {
                Assert.Equal(tagged[tag], host.FindAllWithTag(tag));
                Assert.Same(tagged[tag].FirstOrDefault(), host.FindWithTag(tag));
            }
        }

        // Emptied out, the indexes hold nothing.
        foreach (var e in live) e.Destroy();
        host.RunTicks(1);
        foreach (var name in names)
        {
            Assert.Empty(host.World.FindAllNamed(name));
            Assert.Equal(0, host.World.NamedCount(name));
        }
    }
}

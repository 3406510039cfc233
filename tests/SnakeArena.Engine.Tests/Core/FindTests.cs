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
        Assert.Same(shown, host.Find("Enemys"));

        parent.SetActive(false); // inactive through its parent
        Assert.Null(host.Find("Enemys"));

        hidden.SetActive(true);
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
        c.Tag = "Wall";
        Assert.Equal(new[] { a, b }, host.FindAllWithTag("Wall"));
        Assert.Same(a, host.FindWithTag("Wall"));

        var marker = b.AddComponent<LifecycleRecorder>();
        c.AddComponent<LifecycleRecorder>();
        Assert.Same(marker, host.FindObjectOfType<LifecycleRecorder>());
    }

    [Fact]
    public void Components_are_found_on_children_and_parents()
    {
        var root = new Entity("root");
        var head = new Entity("head", root);
        var label = new Entity("label", head);
        var onLabel = label.AddComponent<LifecycleRecorder>();
        Assert.Same(onLabel, root.GetComponentInChildren<LifecycleRecorder>());
        Assert.Same(onLabel, label.GetComponentInParent<LifecycleRecorder>());
        Assert.Null(head.GetComponentInParent<LifecycleRecorder>());

        label.SetActive(false);
        Assert.Null(root.GetComponentInChildren<LifecycleRecorder>());
        Assert.Same(onLabel, root.GetComponentInChildren<LifecycleRecorder>(includeInactive: true));
    }
}

/*
 * Sets up a small physics world for tests and records the contacts it delivers. The scene owns a
 * game host with a fixed seed; its helpers build entities with a collider and, for movers, a
 * rigidbody. Recorders attached through the scene keep their own contacts and also write to one
 * shared journal, which shows the order of delivery across entities. Contacts arrive while the
 * host ticks, so a recorder has to be attached before the tick it should observe.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Physics;

/// <summary>A host with helpers that place colliders; movers carry a rigidbody.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = new GameHost(new GameHostOptions { Seed = 1 });

    public GameHost Host { get; }
    public PhysicsWorld Physics => Host.Physics;

    /// <summary>Lines "receiver<-other" in the order contacts were delivered, for every recorder of this scene.</summary>
    public List<string> Journal { get; } = new();

    public Entity Sphere(string name, Vector3 at, float radius = 0.5f, bool mover = false, bool trigger = true, int layer = 0, Entity? parent = null)
    {
        var e = new Entity(name, parent) { Layer = layer };
        // This is the world position, set after the parent is known, so a child stands at the
        // given place wherever its parent is.
        e.Position = at;
        var c = e.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (mover) e.AddComponent<Rigidbody>();
        return e;
    }

    public Entity Box(string name, Vector3 at, Vector3 size, Quaternion? rotation = null, bool mover = false, bool trigger = true, int layer = 0)
    {
        var e = new Entity(name) { Layer = layer };
        e.Position = at;
        if (rotation is { } r) e.Rotation = r;
        var c = e.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (mover) e.AddComponent<Rigidbody>();
        return e;
    }

    public ContactRecorder Record(Entity e)
    {
        var recorder = e.AddComponent<ContactRecorder>();
        // The journal is handed over after the component is added, so a recorder added without
        // this helper keeps only its own list.
        recorder.Journal = Journal;
        return recorder;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Remembers every contact its entity hears of, with the tick it came in.</summary>
public sealed class ContactRecorder : Component
{
    public readonly List<(long Frame, Collider Other)> Contacts = new();
    public List<string>? Journal;
    public Action<Collider>? Then;

    public int Count => Contacts.Count;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Contacts.Add((Time.FrameCount, other));
        Journal?.Add($"{Entity.Name}<-{other.Entity.Name}");
        // Runs after the contact is recorded, so the callback already sees it in the list and the
        // count.
        Then?.Invoke(other);
    }
}

/*
 * Checks ChangeWatch, a counter attached to entities that rises when they or the shapes on them
 * change. The tests pin down what counts as one change and what as none, which entity the watch
 * names as last changed, and when a sleeping watch is woken. Two small subclasses open up its
 * protected calls and record each waking. Writes that pass the watch itself are taken as its
 * owner's and are not counted one by one.
 */
using System.Numerics;
using SnakeArena.Engine;

namespace SnakeArena.Engine.Tests.Core;

public sealed class ChangeWatchTests : IDisposable
{
    private readonly GameHost host = new(new GameHostOptions { Seed = 1 });

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_watch_counts_each_change_made_to_its_entities_and_nothing_made_elsewhere()
    {
        var parent = new Entity("parent");
        var watched = new Entity("watched", parent);
        var child = new Entity("child", watched);
        var shape = child.AddComponent<MeshRenderer>();
        var watch = new ChangeWatch();
        // One watch serves both entities, while parent has none; the case that moves the parent
        // relies on that.
        watched.Watch = watch;
        child.Watch = watch;
        long seen = watch.Changes;
        // Runs one change, compares the counter's growth with the expected number and moves the
        // baseline up, so each case is measured on its own. The entities' state does carry over
        // from case to case, so their order matters.
        void Counts(string what, Action change, int expected = 1)
        {
            change();
            Assert.True(watch.Changes - seen == expected, $"{what}: {watch.Changes - seen} changes, expected {expected}");
            seen = watch.Changes;
        }

        Counts("position", () => watched.LocalPosition = new Vector3(1, 2, 3));
        Counts("rotation", () => watched.Rotation = Rotations.Euler(0, 30, 0));
        Counts("scale", () => child.LocalScale = new Vector3(2));
        Counts("position and rotation at once", () => watched.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity));
        // Passing the watch itself marks the write as its owner's, so nothing is counted. The next
        // case passes a different watch and counts as usual.
        Counts("position and rotation by the watch's owner", () => watched.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity, watch), expected: 0);
        Counts("position and rotation by another watch's owner", () => watched.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity, new ChangeWatch()));
        // The child keeps its watch while detached, so leaving and coming back count once each.
        Counts("re-parented", () => child.SetParent(null));
        Counts("re-parented back", () => child.SetParent(watched));
        Counts("shape's offset", () => shape.LocalOffset = new Vector3(0, 1, 0));
        Counts("shape's size", () => shape.LocalSize = new Vector3(3));
        Counts("switched off", () => shape.Enabled = false);
        Counts("switched on", () => shape.Enabled = true);
        // Deactivating the watched entity flips both; the shape's switch goes off with its entity.
        Counts("deactivated", () => watched.SetActive(false), expected: 3);
        // The shape is already off through its inactive entity, so turning its own switch changes
        // nothing in effect.
        Counts("switched while inactive", () => shape.Enabled = false, expected: 0);
        // Two and not three: the shape's own switch is now off, so only the two entities flip.
        Counts("activated", () => watched.SetActive(true), expected: 2);
        Counts("the parent moved (not watched)", () => parent.Position = new Vector3(5, 0, 0), expected: 0);
        // Destruction takes effect at the end of a tick, so one is run before the count is read.
        Counts("shape destroyed", () => { host.Destroy(shape); host.RunTicks(1); });

        // Which entity changed last, and since when every change was its own.
        watched.LocalPosition = Vector3.Zero;
        long from = watch.Changes;
        child.LocalPosition = Vector3.One;
        child.LocalScale = Vector3.One;
        Assert.Same(child, watch.LastChanged);
        // LastChangedFrom is the count just before the run of changes by one entity began, so the
        // child's second write does not move it.
        Assert.Equal(from, watch.LastChangedFrom);
        watched.LocalPosition = Vector3.One;
        Assert.Same(watched, watch.LastChanged);
        // The child's two changes moved the counter on by two, and the new run starts there.
        Assert.Equal(from + 2, watch.LastChangedFrom);
    }

    private sealed class SleepyWatch : ChangeWatch
    {
        public int Wakings;
        /// <summary>
        /// Starts at -1, which is no count of changes, so a Woken that did not run cannot pass for
        /// one that did.
        /// </summary>
        public long CountedWhenWoken = -1;
        public void GoToSleep() => Sleep();
        public void WakeOnItsOwn() => StayAwake();
        protected override void Woken()
        {
            Wakings++;
            CountedWhenWoken = Changes;
        }
    }

    [Fact]
    public void A_sleeping_watch_is_woken_once_by_the_next_change_counted_already_and_not_after_it_woke_on_its_own()
    {
        var watched = new Entity("watched");
        var watch = new SleepyWatch();
        watched.Watch = watch;
        watched.LocalPosition = Vector3.One;
        Assert.Equal(0, watch.Wakings);

        watch.GoToSleep();
        watched.LocalPosition = new Vector3(2, 0, 0);
        watched.SetActive(false);
        Assert.Equal(1, watch.Wakings);
        // One change came before the sleep and the second woke the watch, already counted when
        // Woken ran. The deactivation comes after that and only finds the watch awake.
        Assert.Equal(2, watch.CountedWhenWoken);

        watch.GoToSleep();
        watch.WakeOnItsOwn();
        watched.SetActive(true);
        Assert.Equal(1, watch.Wakings);
    }

    [Fact]
    public void Position_and_rotation_set_at_once_place_the_entity_as_the_two_setters_do_with_one_new_version()
    {
        var parent = new Entity("parent") { Position = new Vector3(3, 0, 1) };
        var one = new Entity("one", parent);
        var two = new Entity("two", parent);
        var position = new Vector3(0.1f, 0.2f, 0.3f);
        var rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0.05f, 0.7f));
        one.LocalRotation = rotation;
        one.LocalPosition = position;
        one.LocalScale = Vector3.One; // the world's placement clock, just before
        long before = one.PlacementVersion;
        two.SetLocalPositionAndRotation(position, rotation);
        // Position and rotation together take a single number from the clock that one's last write
        // had just moved.
        Assert.Equal(before + 1, two.PlacementVersion);
        Assert.Equal(one.Position, two.Position);
        Assert.Equal(one.Rotation, two.Rotation);

        // Written by a watch's owner: the same placement, one new version, and the physics told.
        var three = new Entity("three", parent) { LocalPosition = new Vector3(40, 0, 0) };
        var sphere = three.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        // Lets the physics take in the sphere at its far-off place first. No tick follows the
        // write below, so the sphere is found at the new place only if the write itself reaches
        // the physics.
        host.RunTicks(1);
        long clock = three.PlacementVersion;
        three.SetLocalPositionAndRotation(position, rotation, new ChangeWatch());
        Assert.Equal(clock + 1, three.PlacementVersion);
        Assert.Equal(one.Position, three.Position);
        Assert.Equal(one.Rotation, three.Rotation);
        Assert.Contains(sphere, host.Physics.OverlapSphere(one.Position, 0.05f, ~0));
    }

    private sealed class OwnedWatch : ChangeWatch
    {
        public int Wakings;
        /// <summary>
        /// Opens the protected call by which an owner counts a whole run of its own writes as one
        /// change.
        /// </summary>
        public void WritesBegin() => CountOwnChange();
        public void GoToSleep() => Sleep();
        protected override void Woken() => Wakings++;
    }

    [Fact]
    public void An_owner_counts_its_own_run_of_writes_once_made_to_no_one_entity()
    {
        var one = new Entity("one");
        var two = new Entity("two");
        var watch = new OwnedWatch();
        one.Watch = two.Watch = watch;
        one.LocalPosition = Vector3.One;
        long before = watch.Changes;

        watch.GoToSleep();
        // Comes before the writes, which pass the watch as owner and add nothing themselves: two
        // entities moved, one change counted.
        watch.WritesBegin();
        one.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity, watch);
        two.SetLocalPositionAndRotation(Vector3.One, Quaternion.Identity, watch);

        Assert.Equal(before + 1, watch.Changes);
        Assert.Equal(1, watch.Wakings); // a sleeping owner hears of its own run as of any change
        // Not "every change since was one's": an owner that knows only the last entity changed must not take this for that.
        Assert.Null(watch.LastChanged);
        Assert.Equal(before, watch.LastChangedFrom);
    }
}

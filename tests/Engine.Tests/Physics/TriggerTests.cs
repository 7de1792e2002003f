/*
 * Checks when trigger enter and exit events are sent, to whom and in what order. A Fixture runs an
 * engine host on a test clock with a physics world installed; tests place colliders, attach a
 * Recorder through Listen and advance time with Steps. Moving, disabling or destroying something
 * sends nothing by itself in these tests: the events are expected after the next fixed steps, so a
 * change must be followed by Steps before the logs are read. Comparing whole logs also catches
 * repeated or misordered events.
 */
using System.Numerics;
using Liyuan.Engine.Core;
using Liyuan.Engine.Physics;
using Liyuan.Engine.Time;
using Xunit;

namespace Liyuan.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Recorder : Behaviour, ITriggerListener
    {
        /// <summary>
        /// One list for both kinds of event keeps their relative order, which two separate lists
        /// would lose.
        /// </summary>
        public readonly List<string> Log = new();

        public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);

        public void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    private sealed class Fixture
    {
        public readonly TestClock Clock = new();
        public readonly EngineHost Host;
        public readonly PhysicsWorld World;

        public Fixture()
        {
            // Clock is set by its field initializer before this body runs, so the host and Steps
            // share the same clock.
            Host = new EngineHost(Clock);
            World = PhysicsWorld.Install(Host);
            Host.Frame(); // the first frame only starts the clock
        }

        public Scene Scene => Host.Scene;

        /// <summary>Runs frames of at least one fixed step each.</summary>
        public void Steps(int n) => Host.RunFrames(Clock, n, 0.021f);
    }

    /// <summary>
    /// The recorder has to sit on the collider's own GameObject, where it hears about that object's
    /// contacts. For a mover and a trigger alike, each side needs its own.
    /// </summary>
    private static Recorder Listen(Component c) => c.GameObject.AddComponent<Recorder>();

    [Fact]
    public void WalkingThroughATriggerEntersAndExitsOnceOnBothSides()
    {
        var f = new Fixture();
        // The volume covers x 2 to 4, so a mover of radius 0.5 touches it between x 1.5 and 4.5.
        var pool = PhysicsScene.Box(f.Scene, new Vector3(3, 1, 0), new Vector3(2, 2, 2), trigger: true, name: "HPPool");
        pool.GameObject.Tag = "HPPool";
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var playerLog = Listen(mover);
        var poolLog = Listen(pool);
        f.Steps(1);
        // The walk covers 8 units, from clear before the volume to clear behind it. A step after
        // each move lets the world see the positions in between, where many steps fall inside but
        // must add no events.
        for (var i = 0; i < 40; i++)
        {
            mover.Move(new Vector3(0.2f, 0, 0));
            f.Steps(1);
        }
        Assert.Equal(["enter HPPool", "exit HPPool"], playerLog.Log);
        Assert.Equal(["enter player", "exit player"], poolLog.Log);
    }

    [Fact]
    public void StayingInsideReportsNothingMore()
    {
        var f = new Fixture();
        var zone = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 3f, trigger: true, name: "zone");
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var log = Listen(mover);
        f.Steps(30);
        // The move keeps the player within the zone's radius of 3, so a change of position alone
        // must not start a new contact.
        mover.Move(new Vector3(1, 0, 0));
        f.Steps(30);
        Assert.Equal(["enter zone"], log.Log);
        // The pair counts as one contact, not one for each side.
        Assert.Equal(1, f.World.ContactCount);
        Assert.Same(zone, f.World.OverlapSphere(Vector3.Zero, 0.1f, includeTriggers: true)[0]);
    }

    [Fact]
    public void StaticCollidersInsideATriggerReportNothing()
    {
        var f = new Fixture();
        var zone = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 3f, trigger: true, name: "zone");
        var zoneLog = Listen(zone);
        // The crate and the second trigger both overlap the zone, but neither detects triggers, so
        // being there is not enough for an event.
        PhysicsScene.Box(f.Scene, Vector3.Zero, Vector3.One, name: "crate");
        PhysicsScene.Sphere(f.Scene, Vector3.One, 1f, trigger: true, name: "other trigger");
        f.Steps(5);
        Assert.Empty(zoneLog.Log);

        var body = PhysicsScene.Sphere(f.Scene, new Vector3(1, 0, 0), 0.5f, name: "body");
        // A plain collider has to opt in with this flag, whereas the movers in these tests are
        // detected without it. The log then names only this body, so the crate and the other
        // trigger stay silent.
        body.DetectsTriggers = true;
        f.Steps(1);
        Assert.Equal(["enter body"], zoneLog.Log);
    }

    [Fact]
    public void DeactivatingTheTriggerEndsTheContactForTheOtherSide()
    {
        var f = new Fixture();
        var chest = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 2f, trigger: true, name: "chest");
        var chestLog = Listen(chest);
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var playerLog = Listen(mover);
        f.Steps(1);
        chest.GameObject.SetActive(false);
        f.Steps(3);
        // The player is still active and must be told, or it would go on believing it stands in
        // the chest's range.
        Assert.Equal(["enter chest", "exit chest"], playerLog.Log);
        Assert.Equal(["enter player"], chestLog.Log); // an inactive object hears nothing
        Assert.Equal(0, f.World.ContactCount);

        // Back in place while the player still stands there: a new contact.
        chest.GameObject.SetActive(true);
        f.Steps(2);
        Assert.Equal(["enter chest", "exit chest", "enter chest"], playerLog.Log);
        // The chest hears two enters with no exit between them. A listener that can be deactivated
        // therefore cannot rely on an exit to clear its state.
        Assert.Equal(["enter player", "enter player"], chestLog.Log);
    }

    [Fact]
    public void DeactivatedAndReactivatedWithinOneStepStillCountsAsLeavingAndComingBack()
    {
        var f = new Fixture();
        var chest = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 2f, trigger: true, name: "chest");
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var playerLog = Listen(mover);
        f.Steps(1);
        // The overlap is the same before and after, so comparing only the contacts found at two
        // steps would miss the change. The world must remember that the collider was gone for a
        // moment.
        chest.GameObject.SetActive(false);
        chest.GameObject.SetActive(true); // a pooled object handed out again at once
        f.Steps(1);
        Assert.Equal(["enter chest", "exit chest", "enter chest"], playerLog.Log);
    }

    [Fact]
    public void DisablingOrDestroyingTheMoverEndsItsContacts()
    {
        var f = new Fixture();
        var zone = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 2f, trigger: true, name: "zone");
        var zoneLog = Listen(zone);
        var a = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "a");
        var b = PhysicsScene.Mover(f.Scene, new Vector3(0.5f, 0, 0), name: "b");
        f.Steps(1);
        a.Enabled = false;
        // Without the immediate flag this goes the normal way through the frame, and the zone must
        // still get an exit from which the name can be read.
        f.Scene.Destroy(b.GameObject);
        f.Steps(2);
        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], zoneLog.Log);
    }

    [Fact]
    public void MovingFromOneVolumeIntoAnotherExitsBeforeEntering()
    {
        var f = new Fixture();
        PhysicsScene.Sphere(f.Scene, Vector3.Zero, 1f, trigger: true, name: "first");
        PhysicsScene.Sphere(f.Scene, new Vector3(5, 0, 0), 1f, trigger: true, name: "second");
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var log = Listen(mover);
        f.Steps(1);
        // The position is set directly, so both changes fall between two steps. The exit must be
        // sent first, or a listener tracking one current volume would clear the new one.
        mover.Transform.Position = new Vector3(5, 0, 0);
        f.Steps(1);
        Assert.Equal(["enter first", "exit first", "enter second"], log.Log);
    }

    [Fact]
    public void OwnChildTriggerAndIgnoredLayersAreNotContacts()
    {
        var f = new Fixture();
        var enemy = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "enemy");
        var enemyLog = Listen(enemy);
        // The child stays on the default layer 0 and its radius of 1.5 reaches all three movers,
        // so only the rules under test decide who gets an event.
        var contact = new GameObject("contact", enemy.Transform).AddComponent<SphereCollider>();
        contact.IsTrigger = true;
        contact.Radius = 1.5f;
        var player = PhysicsScene.Mover(f.Scene, new Vector3(1, 0, 0), name: "player");
        player.GameObject.Layer = 6;
        var playerLog = Listen(player);
        var ghost = PhysicsScene.Mover(f.Scene, new Vector3(-1, 0, 0), name: "ghost");
        ghost.GameObject.Layer = 9;
        // The ghost is as far from the trigger as the player is. The ignored pair of layers 9 and
        // 0 is all that keeps its log empty.
        f.World.IgnoreLayerCollision(9, 0);
        var ghostLog = Listen(ghost);
        f.Steps(2);
        Assert.Empty(enemyLog.Log);
        Assert.Equal(["enter contact"], playerLog.Log);
        Assert.Empty(ghostLog.Log);
    }

    [Fact]
    public void DisabledListenersAreSkippedAndThrowingListenersDoNotStopOthers()
    {
        var f = new Fixture();
        var zone = PhysicsScene.Sphere(f.Scene, Vector3.Zero, 2f, trigger: true, name: "zone");
        var mover = PhysicsScene.Mover(f.Scene, Vector3.Zero, name: "player");
        var off = Listen(mover);
        off.Enabled = false;
        // The thrower is added between the two recorders, so the second one receives its event
        // only if the exception is caught for each listener separately.
        mover.GameObject.AddComponent(new Thrower());
        var on = Listen(mover);
        f.Steps(1);
        Assert.Empty(off.Log);
        Assert.Equal(["enter zone"], on.Log);
        Assert.NotNull(zone);
    }

    private sealed class Thrower : Behaviour, ITriggerListener
    {
        /// <summary>
        /// The exception is raised in the enter callback, the one event this test brings about.
        /// </summary>
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");

        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void NoContactsAreReportedWhileTheGameIsPaused()
    {
        var f = new Fixture();
        PhysicsScene.Sphere(f.Scene, Vector3.Zero, 2f, trigger: true, name: "zone");
        var mover = PhysicsScene.Mover(f.Scene, new Vector3(10, 0, 0), name: "player");
        var log = Listen(mover);
        f.Steps(1);
        f.Host.SetPaused(true);
        // The player is moved into the zone during the pause, so a contact exists in space but no
        // event may be sent yet.
        mover.Transform.Position = Vector3.Zero;
        f.Steps(10);
        Assert.Empty(log.Log);
        f.Host.SetPaused(false);
        // The first step after the pause finds the overlap and reports it once; the event was put
        // off, not lost.
        f.Steps(1);
        Assert.Equal(["enter zone"], log.Log);
    }
}

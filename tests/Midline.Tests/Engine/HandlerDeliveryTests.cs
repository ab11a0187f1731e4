/*
 * Covers which component handlers the engine calls, in what order, and how contacts are reported.
 * The order test shares one log between all its Recorders and compares it whole after each frame.
 * The contact test lets a ball drift into a trigger zone and counts calls on the ball's
 * components. The last test asks the physics world directly about pairs of colliders.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Tests.Engine;

/// <summary>The engine calls only the handlers a component overrides, in the same stable order as ever.</summary>
public sealed class HandlerDeliveryTests
{
    /// <summary>
    /// Writes to a list shared with the other recorders, so the lines show the order across objects
    /// and not just the calls on one.
    /// </summary>
    private sealed class Recorder : Component
    {
        public Recorder(List<string> log, string label)
        {
            Log = log;
            Label = label;
        }

        public List<string> Log { get; }

        public string Label { get; }

        /// <summary>
        /// Runs inside the engine's update pass, which lets a test change the scene while handlers
        /// are being called.
        /// </summary>
        public Action? OnUpdate { get; set; }

        public override void FixedUpdate() => Log.Add("fixed " + Label);

        public override void Update()
        {
            Log.Add("update " + Label);
            OnUpdate?.Invoke();
        }
    }

    // Overrides nothing the engine calls every frame.
    private sealed class Quiet : Component
    {
    }

    private abstract class StayListenerBase : Component
    {
        public int Stays;

        public override void OnTriggerStay(Collider other) => Stays++;
    }

    // Inherits its only handler from a base class of the game's own.
    private sealed class InheritedStayListener : StayListenerBase
    {
    }

    /// <summary>
    /// Fails on entering a trigger, to show that the error stays with this component.
    /// </summary>
    private sealed class Thrower : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    private sealed class EnterCounter : Component
    {
        public int Enters;

        public override void OnTriggerEnter(Collider other) => Enters++;
    }

    /// <summary>
    /// Clears the shared log, runs 0.02 seconds, which the expected lists show to be one fixed and
    /// one update pass, and returns a copy that the next call's clearing cannot empty.
    /// </summary>
    private static List<string> OneFrame(GameHost host, List<string> log)
    {
        log.Clear();
        host.RunFrame(0.02);
        return log.ToList();
    }

    [Fact]
    public void Handlers_run_object_by_object_in_creation_order_and_new_ones_join_at_their_place()
    {
        var log = new List<string>();
        GameObject? a = null, b = null, c = null;
        Recorder? cRecorder = null;
        var host = EngineFixture.HostWith(s =>
        {
            a = s.CreateObject("a");
            a.AddComponent(new Recorder(log, "a1"));
            b = s.CreateObject("b");
            // Sits ahead of b1 on the same object and must neither add a line nor disturb the
            // order.
            b.AddComponent(new Quiet());
            b.AddComponent(new Recorder(log, "b1"));
            c = s.CreateObject("c");
            cRecorder = c.AddComponent(new Recorder(log, "c1"));
        });
        Assert.Equal(new[] { "fixed a1", "fixed b1", "fixed c1", "update a1", "update b1", "update c1" }, OneFrame(host, log));

        // A component added to the oldest object runs in that object's place from its first frame on; an
        // object made during an update waits for the next pass and comes last.
        a!.AddComponent(new Recorder(log, "a2"));
        cRecorder!.OnUpdate = () =>
        {
            host.Scene!.CreateObject("d").AddComponent(new Recorder(log, "d1"));
            // Unhooks itself so that d is made once and not again on each later frame.
            cRecorder.OnUpdate = null;
        };
        // The new d1 is missing here even from the update pass that was running when it was added.
        Assert.Equal(new[] { "fixed a1", "fixed a2", "fixed b1", "fixed c1", "update a1", "update a2", "update b1", "update c1" }, OneFrame(host, log));
        Assert.Equal(new[] { "fixed a1", "fixed a2", "fixed b1", "fixed c1", "fixed d1", "update a1", "update a2", "update b1", "update c1", "update d1" },
            OneFrame(host, log));

        // Hidden, disabled and destroyed ones are left out.
        b!.SetActive(false);
        c!.GetComponent<Recorder>()!.Enabled = false;
        host.Scene!.Destroy(a);
        // Destroying a removes both a1 and a2, so d is the only object left with a live recorder.
        Assert.Equal(new[] { "fixed d1", "update d1" }, OneFrame(host, log));
        b.SetActive(true);
        // Shown again, b returns to its creation place ahead of d, not to the end; c stays
        // disabled.
        Assert.Equal(new[] { "fixed b1", "fixed d1", "update b1", "update d1" }, OneFrame(host, log));
    }

    [Fact]
    public void Contact_handlers_reach_inherited_overrides_on_the_body_object_and_survive_a_failing_neighbour()
    {
        InheritedStayListener? onBody = null;
        EnterCounter? afterThrower = null;
        RigidBody? mover = null;
        var host = EngineFixture.HostWith(s =>
        {
            var ball = s.CreateObject("ball", new Vector3(-3, 0, 0));
            mover = ball.AddComponent(new RigidBody());
            onBody = ball.AddComponent(new InheritedStayListener());
            // Added before the EnterCounter, so the exception is thrown before that component has
            // its turn.
            ball.AddComponent(new Thrower());
            afterThrower = ball.AddComponent(new EnterCounter());
            // The collider sits on a child; the body's object hears of its contacts too.
            var child = s.CreateObject("ballShape", ball);
            child.AddComponent(new CircleCollider { Radius = 0.5f });
            var zone = s.CreateObject("zone", new Vector3(0, 0, 0));
            zone.AddComponent(new BoxCollider { Size = new Vector2(2, 10), IsTrigger = true });
        });
        mover!.Velocity = new Vector2(3, 0);
        // At a steady 3 units a second the ball's edge goes from -2.5 to the zone's edge at -1 in
        // 0.5 seconds. After 1.2 seconds its centre is at 0.6, still inside.
        host.RunSeconds(1.2);
        Assert.Equal(1, afterThrower!.Enters);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("error: Thrower on ball", StringComparison.Ordinal));
        // About 0.7 seconds of overlap makes some 35 calls at 0.02 seconds a step; the wide range
        // allows for other step lengths and small timing differences.
        Assert.InRange(onBody!.Stays, 10, 60);
    }

    [Fact]
    public void Ignored_and_touching_pairs_are_the_same_pair_either_way_round()
    {
        Collider? a = null, b = null, c = null;
        var host = EngineFixture.HostWith(s =>
        {
            a = s.CreateObject("a", new Vector3(0, 0, 0)).AddComponent(new CircleCollider { Radius = 1, IsTrigger = true });
            var ball = s.CreateObject("b", new Vector3(0.5f, 0, 0));
            ball.AddComponent(new RigidBody());
            b = ball.AddComponent(new CircleCollider { Radius = 1 });
            c = s.CreateObject("c", new Vector3(0, 5, 0)).AddComponent(new CircleCollider { Radius = 1 });
        });
        var physics = host.Scene!.Physics;
        // Given as c, a and asked as a, c below, so a lookup that depends on the order of the pair
        // fails.
        physics.IgnoreCollision(c!, a!);
        Assert.True(physics.IsIgnored(a!, c!));
        // Ignoring one pair must not spread to other pairs that share a collider with it.
        Assert.False(physics.IsIgnored(a!, b!) || physics.IsIgnored(b!, c!));
        host.RunFrame(0.02);
        // The centres of a and b are 0.5 apart with radii adding up to 2, while c is 5 away from
        // a. The frame before this lets the physics find the contact.
        Assert.True(physics.AreTouching(b!, a!) && physics.AreTouching(a!, b!));
        Assert.False(physics.AreTouching(a!, c!));
    }
}

using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Tests.Engine;

public sealed class ChildColliderTests
{
    private sealed class TriggerLog : Component
    {
        /// <summary>
        /// This is never cleared, so comparing the whole list also catches repeated or extra
        /// events.
        /// </summary>
        public readonly List<string> Events = new();

        public override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.gameObject.Name);

        public override void OnTriggerExit(Collider other) => Events.Add("exit " + other.gameObject.Name);
    }

    [Fact]
    public void A_childs_trigger_turns_with_its_body_and_moves_when_the_child_moves_on_it()
    {
        GameObject? carrier = null, hand = null;
        TriggerLog? log = null;
        var host = EngineFixture.HostWith(s =>
        {
            carrier = s.CreateObject("carrier", new Vector3(0, 0, -1));
            carrier.AddComponent(new RigidBody { Mass = 1f, FreezeRotation = true });
            carrier.AddComponent(new CircleCollider { Radius = 0.3f });
            hand = s.CreateObject("hand", carrier);
            hand.LocalPosition = new Vector3(1.5f, 0, 0);
            hand.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true });
            log = hand.AddComponent(new TriggerLog());
            s.CreateObject("target", new Vector3(0, 1.5f, -1)).AddComponent(new CircleCollider { Radius = 0.3f });
        });
        host.RunFrame(0.02);
        // The hand at (1.5, 0) is about 2.1 from the target at (0, 1.5), well beyond the 0.6 of
        // both radii together.
        Assert.Empty(log!.Events);
        // A quarter turn of the body carries the hand onto the target.
        carrier!.Rotation = 90;
        host.RunFrame(0.02);
        Assert.Equal(new[] { "enter target" }, log.Events);
        // Moved out along the arm, the hand leaves it.
        hand!.LocalPosition = new Vector3(3f, 0, 0);
        // The turned arm now ends at (0, 3), which is 1.5 from the target.
        host.RunFrame(0.02);
        Assert.Equal(new[] { "enter target", "exit target" }, log.Events);
    }

    // A move made by code reaches only the branches that hold a body or a collider: one added deep down after the
    // branch was built counts, and one detached no longer counts for its old parent, whatever else stays there.
    [Fact]
    public void A_move_by_code_reaches_a_grandchilds_collider_added_late_and_forgets_a_detached_one()
    {
        GameObject? root = null, leaving = null;
        TriggerLog? log = null;
        var host = EngineFixture.HostWith(s =>
        {
            root = s.CreateObject("root", new Vector3(-5, 0, -1));
            var arm = s.CreateObject("arm", root);
            var tip = s.CreateObject("tip", arm);
            tip.LocalPosition = new Vector3(1, 0, 0);
            leaving = s.CreateObject("leaving", root);
            leaving.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true });
            tip.AddComponent(new CircleCollider { Radius = 0.3f, IsTrigger = true });
            log = tip.AddComponent(new TriggerLog());
            var target = s.CreateObject("target", new Vector3(0, 0, -1));
            target.AddComponent(new RigidBody { Mass = 1f });
            target.AddComponent(new CircleCollider { Radius = 0.3f });
        });
        host.RunFrame(0.02);
        leaving!.Detach();
        host.RunFrame(0.02);
        Assert.Empty(log!.Events);
        // The tip, two levels down, is carried onto the target.
        root!.Position = new Vector3(-1, 0, -1);
        host.RunFrame(0.02);
        Assert.Equal(new[] { "enter target" }, log.Events);
    }
}

/*
 * Exercises the physics through small scenes of bodies and colliders with simple numbers. Each
 * test builds its scene through the fixture, sets a velocity or a force, runs the host for a set
 * time, and then checks positions, velocities or the log of contact events. Ball supplies the
 * usual body, and ContactLog turns the engine's collision and trigger callbacks into strings whose
 * order can be compared.
 */
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;

namespace Midline.Tests.Engine;

public sealed class PhysicsTests
{
    /// <summary>
    /// It hears only contacts of the object it is attached to, and each entry names the other
    /// object. Triggers get their own prefix so that they cannot be mistaken for solid contacts.
    /// </summary>
    private sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        public Vector2 LastPoint;

        public override void OnCollisionEnter(Collision c)
        {
            Events.Add("enter " + c.gameObject.Name);
            LastPoint = c.Point;
        }

        public override void OnCollisionExit(Collision c) => Events.Add("exit " + c.gameObject.Name);

        public override void OnTriggerEnter(Collider other) => Events.Add("trigger-enter " + other.gameObject.Name);

        public override void OnTriggerExit(Collider other) => Events.Add("trigger-exit " + other.gameObject.Name);
    }

    /// <summary>
    /// Drag defaults to zero so that a ball keeps the speed it is given. With radius 0.5, two balls
    /// touch when their centres are 1 apart.
    /// </summary>
    private static GameObject Ball(Scene s, string name, float x, float mass = 1f, float drag = 0f)
    {
        var o = s.CreateObject(name, new Vector3(x, 0, -1));
        o.AddComponent(new RigidBody { Mass = mass, LinearDrag = drag });
        o.AddComponent(new CircleCollider { Radius = 0.5f });
        return o;
    }

    [Fact]
    public void A_force_over_one_step_changes_velocity_by_force_over_mass_times_step()
    {
        RigidBody? body = null;
        var host = EngineFixture.HostWith(s => body = Ball(s, "a", 0, mass: 2f).GetComponent<RigidBody>());
        body!.AddForce(new Vector2(100, 0));
        host.RunFrame(0.02);
        // 100 / 2 × 0.02 gives a speed of 1. The second frame adds no force and the speed stays 1,
        // so a force acts for one step and is then dropped.
        Assert.Equal(100f / 2f * 0.02f, body.Velocity.X, 3);
        host.RunFrame(0.02);
        Assert.Equal(1f, body.Velocity.X, 3);
        Assert.True(body.Position.X > 0);
    }

    [Fact]
    public void Solid_contacts_begin_and_end_once_with_a_point_between_the_bodies()
    {
        ContactLog? log = null;
        RigidBody? mover = null;
        EngineFixture.HostWith(_ => { });
        var host = EngineFixture.HostWith(s =>
        {
            mover = Ball(s, "mover", -2).GetComponent<RigidBody>();
            log = mover!.gameObject.AddComponent(new ContactLog());
            Ball(s, "target", 0, mass: 1000f);
        });
        // From x -2 the ball meets the target after moving 1, at about 0.2 s. They touch near x
        // -0.5, inside the range checked between the two centres.
        mover!.Velocity = new Vector2(5, 0);
        host.RunSeconds(0.5);
        Assert.Equal("enter target", log!.Events.First());
        Assert.InRange(log.LastPoint.X, -1f, 0f);
        mover.Velocity = new Vector2(-5, 0);
        host.RunSeconds(0.5);
        // Distinct would hide a repeated event, so the next check counts the enter on the full
        // log.
        Assert.Equal(new[] { "enter target", "exit target" }, log.Events.Where(e => e.Contains("target")).Distinct());
        Assert.Single(log.Events, e => e == "enter target");
    }

    [Fact]
    public void Triggers_report_overlaps_without_pushing_and_ignored_pairs_pass_through()
    {
        ContactLog? log = null;
        RigidBody? mover = null;
        GameObject? wall = null;
        var host = EngineFixture.HostWith(s =>
        {
            mover = Ball(s, "mover", -3).GetComponent<RigidBody>();
            log = mover!.gameObject.AddComponent(new ContactLog());
            var zone = s.CreateObject("zone", new Vector3(0, 0, 0));
            zone.AddComponent(new BoxCollider { Size = new Vector2(1, 10), IsTrigger = true });
            wall = s.CreateObject("wall", new Vector3(2, 0, 0));
            wall.AddComponent(new BoxCollider { Size = new Vector2(0.5f, 10) });
        });
        // The pair is set to be ignored before the ball moves; otherwise it would hit the wall at
        // x 1.25.
        host.Scene!.Physics.IgnoreCollision(mover!.gameObject.GetComponent<Collider>()!, wall!.GetComponent<Collider>()!);
        mover.Velocity = new Vector2(4, 0);
        // At speed 4 the ball goes from -3 to about 5, through the zone and past the wall. The
        // unchanged speed shows that neither pushed it, and the log holds no contact with the
        // wall.
        host.RunSeconds(2);
        Assert.Equal(new[] { "trigger-enter zone", "trigger-exit zone" }, log!.Events);
        Assert.True(mover.Position.X > 3, "the ignored wall must not stop the ball");
        Assert.Equal(4f, mover.Velocity.X, 3);
    }

    [Fact]
    public void A_fixed_joint_carries_the_other_body_until_removed()
    {
        RigidBody? a = null, b = null;
        var host = EngineFixture.HostWith(s =>
        {
            a = Ball(s, "a", 0).GetComponent<RigidBody>();
            // Centres 1.2 apart leave a gap of 0.2 between the balls, so b is set moving by the
            // joint and not by a push from a.
            b = Ball(s, "b", 1.2f).GetComponent<RigidBody>();
        });
        var joint = a!.AddFixedJoint(b!);
        a.Velocity = new Vector2(0, 3);
        host.RunSeconds(0.5);
        Assert.Equal(1.2f, Vector2.Distance(a.Position, b!.Position), 1);
        Assert.True(b.Position.Y > 0.2f, "the joint must drag the second body along");
        // The handle from AddFixedJoint names the joint to remove. Stopping b before a moves off
        // again means that a joint still in force would show as a change in b's height.
        a.RemoveFixedJoint(joint);
        b.Velocity = Vector2.Zero;
        a.Velocity = new Vector2(0, 3);
        var bY = b.Position.Y;
        host.RunSeconds(0.5);
        Assert.Equal(bY, b.Position.Y, 2);
    }

    [Fact]
    public void Capsule_and_resized_box_colliders_build_and_collide()
    {
        ContactLog? log = null;
        BoxCollider? box = null;
        RigidBody? mover = null;
        var host = EngineFixture.HostWith(s =>
        {
            var cap = s.CreateObject("capsule", new Vector3(-3, 0, 0));
            mover = cap.AddComponent(new RigidBody());
            cap.AddComponent(new CapsuleCollider { Size = new Vector2(0.6f, 1.6f) });
            log = cap.AddComponent(new ContactLog());
            var target = s.CreateObject("target", new Vector3(0, 3, 0));
            box = target.AddComponent(new BoxCollider { Size = new Vector2(1, 1), IsTrigger = true });
        });
        mover!.Velocity = new Vector2(3, 0);
        host.RunSeconds(0.3);
        // The box first spans y 2.5 to 3.5, above the capsule's top at 0.8. Resized, it spans -1
        // to 7 and lies across the path, so the trigger fires only if the new size reaches the
        // physics while the scene runs.
        box!.Size = new Vector2(1, 8);
        host.RunSeconds(1.2);
        Assert.Contains("trigger-enter target", log!.Events);
    }
}

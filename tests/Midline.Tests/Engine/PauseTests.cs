/*
 * Checks that pausing a scene stops its own time while the host's clock runs on. One scene holds a
 * moving body, a component with a timed wait, an object due to be destroyed and a menu that opts
 * out of the pause. The test runs 1 s, pauses for 3 s, then runs 1.5 s more, comparing scene time
 * with host time after the stages.
 */
using System.Collections;
using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Engine.Timing;

namespace Midline.Tests.Engine;

public sealed class PauseTests
{
    private sealed class Ticker : Component
    {
        public int Updates;
        public readonly List<double> Marks = new();

        public override void Start() => StartSequence(Run());

        public override void Update() => Updates++;

        /// <summary>
        /// The wait counts scene time but the mark is read from the host clock, so the mark shows
        /// how long the pause held it back.
        /// </summary>
        private IEnumerator Run()
        {
            yield return Wait.Seconds(2);
            Marks.Add(Host.Clock.Time);
        }
    }

    private sealed class PauseMenu : Component
    {
        public int Updates;

        /// <summary>
        /// Opting in here is what keeps Update running on this component during the pause.
        /// </summary>
        public override bool UpdatesWhilePaused => true;

        public override void Update() => Updates++;
    }

    [Fact]
    public void A_paused_scene_holds_its_bodies_handlers_waits_and_clock_and_resumes_where_it_stopped()
    {
        Ticker? ticker = null;
        PauseMenu? menu = null;
        RigidBody? body = null;
        GameObject? spark = null;
        var host = EngineFixture.HostWith(s =>
        {
            ticker = s.CreateObject("ticker").AddComponent(new Ticker());
            menu = s.CreateObject("menu").AddComponent(new PauseMenu());
            var ball = s.CreateObject("ball", new Vector3(0, 0, -1));
            body = ball.AddComponent(new RigidBody { Mass = 1 });
            ball.AddComponent(new CircleCollider { Radius = 0.5f });
            spark = s.CreateObject("spark");
            s.Destroy(spark, 1.5);
        });
        body!.Velocity = new Vector2(1, 0);
        host.RunSeconds(1);
        var scene = host.Scene!;
        var (x, updates, sceneTime) = (body.Position.X, ticker!.Updates, scene.Time);

        scene.Paused = true;
        host.RunSeconds(3);
        Assert.Equal(x, body.Position.X);
        Assert.Equal(updates, ticker.Updates);
        Assert.Equal(sceneTime, scene.Time, 9);
        Assert.Empty(ticker.Marks);
        Assert.False(spark!.IsDestroyed);
        // Both components update once a frame until the pause, so the ticker's count serves as the
        // menu's starting count. The rest is 3 s at 60 frames a second.
        Assert.Equal(180, menu!.Updates - updates);
        Assert.Equal(4.0, host.Clock.Time, 6);

        scene.Paused = false;
        host.RunSeconds(1.5);
        // The 2 s wait and the 1.5 s destroy count scene time only: 3 s of pause later than unpaused.
        Assert.Equal(new[] { 5.0 }, ticker.Marks.Select(t => Math.Round(t, 6)));
        Assert.True(spark.IsDestroyed);
        Assert.Equal(2.5, scene.Time, 6);
        // At speed 1 the body gains about 1.5 in this stretch; more than 1 proves it kept its
        // velocity.
        Assert.True(body.Position.X > x + 1);
    }
}

using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game;
using Midline.Game.Bots;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Bots;

/// <summary>
/// A bot stage in which only the named characters are computer-steered; the others stand still. A
/// character can be made heavy, so its loops' pushes show as small velocity steps while it stays put.
/// </summary>
internal sealed class BotFixture
{
    /// <summary>Heavy enough to stay near its spot for a stage, light enough not to fall asleep between pushes.</summary>
    public const float HeavyMass = 50f;

    public BotFixture(string scene, int level = 1, int seed = 1, bool steerPerson = false, params string[] playing)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt("BotLevel", level);
        Host = MidlineGame.CreateHost(prefs, seed);
        Host.SceneLoaded = s =>
        {
            if (steerPerson)
            {
                ComputerPlayers.SteerPersonsCharacter(s);
            }
            foreach (var c in s.FindComponents<Component>().Where(c => c is BotRaider or BotDefender or BotSupport))
            {
                c.Enabled = playing.Contains(c.gameObject.Name);
            }
        };
        Host.Start(scene);
    }

    public GameHost Host { get; }

    public Scene Scene => Host.Scene!;

    public BotGameManger Manager => Scene.FindComponent<BotGameManger>()!;

    public T Get<T>(string name) where T : class => Scene.FindIncludingHidden(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {name}");

    public RigidBody Body(string name) => Get<RigidBody>(name);

    /// <summary>A character's detection area, on its reach.</summary>
    public CapsuleCollider Reach(string name) => Scene.FindIncludingHidden(name)?.FindChild("Reach")?.GetComponent<CapsuleCollider>() ?? throw new InvalidOperationException($"no reach on {name}");

    public void Frame() => Host.RunFrame(GameFixture.Frame);

    public void Run(double seconds) => Host.RunSeconds(seconds, GameFixture.Frame);

    /// <summary>Puts a character somewhere, at rest, facing a way.</summary>
    public void Place(string name, float x, float y, float rotation)
    {
        var body = Body(name);
        body.gameObject.Position = new Vector3(x, y, -1);
        body.gameObject.Rotation = rotation;
        body.Velocity = Vector2.Zero;
    }

    /// <summary>Runs frames until the condition holds; returns the game time it took, or null.</summary>
    public double? TimeUntil(Func<bool> condition, double maxSeconds)
    {
        var start = Host.Clock.Time;
        while (Host.Clock.Time - start < maxSeconds)
        {
            Frame();
            if (condition())
            {
                return Host.Clock.Time - start;
            }
        }
        return null;
    }
}

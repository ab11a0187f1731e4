using System.Numerics;
using Midline.Engine.Core;
using Midline.Engine.Physics;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Tests.Players;

/// <summary>A bot stage with its four characters, past the stage message, and helpers to move them.</summary>
internal sealed class StageFixture
{
    public StageFixture(string scene = "BotMainGame", Midline.Engine.Profile.PrefsStore? prefs = null)
    {
        Game = new GameFixture(scene, prefs);
        Game.Run(5.2);
    }

    public GameFixture Game { get; }

    public BotGameManger Manager => Game.Component<BotGameManger>();

    public T Character<T>(string name) where T : class => Game.Find<T>(name);

    public RigidBody Body(string name) => Game.Find<RigidBody>(name);

    /// <summary>Puts a character somewhere, at rest and facing a way.</summary>
    public void Place(string name, float x, float y, float rotation = 0)
    {
        var body = Body(name);
        body.gameObject.Position = new Vector3(x, y, -1);
        body.gameObject.Rotation = rotation;
        body.Velocity = Vector2.Zero;
    }

    /// <summary>Moves the characters not in the list out of the way, into the corners.</summary>
    public void ClearExcept(params string[] keep)
    {
        var corners = new[] { (-10f, 5f), (-10f, -5f), (10f, 5f), (10f, -5f) };
        var i = 0;
        foreach (var c in Game.Scene.FindComponents<CharacterBody>())
        {
            if (!keep.Contains(c.gameObject.Name))
            {
                var (x, y) = corners[i++ % corners.Length];
                Place(c.gameObject.Name, x, y);
            }
        }
    }

    public void Run(double seconds) => Game.Run(seconds);

    /// <summary>Runs until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds) => Game.RunUntil(condition, maxSeconds);
}

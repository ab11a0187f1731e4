using Midline.Engine.Core;
using Midline.Engine.Profile;
using Midline.Engine.UI;
using Midline.Game;
using Midline.Game.Bots;

namespace Midline.Tests;

/// <summary>A headless game host with a few helpers, as the window would drive it.</summary>
internal sealed class GameFixture
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>A host started in a scene; the computer players stand still unless asked to play.</summary>
    public GameFixture(string scene, PrefsStore? prefs = null, int seed = 1, bool computerPlayers = false)
    {
        Host = MidlineGame.CreateHost(prefs ?? MidlineGame.MemoryProfile(), seed);
        Host.SceneLoaded = s =>
        {
            if (!computerPlayers)
            {
                ComputerPlayers.StandStill(s);
            }
            Loads.Add((s.Name, Host.Clock.Time));
        };
        Host.Start(scene);
    }

    public GameHost Host { get; }

    /// <summary>Every scene load with the game time it happened at.</summary>
    public List<(string Scene, double Time)> Loads { get; } = new();

    public Scene Scene => Host.Scene!;

    public string SceneName => Scene.Name;

    public void Run(double seconds) => Host.RunSeconds(seconds, Frame);

    public void RunFrame() => Host.RunFrame(Frame);

    /// <summary>Runs until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        for (var t = 0.0; t < maxSeconds; t += Frame)
        {
            if (condition())
            {
                return true;
            }
            RunFrame();
        }
        return condition();
    }

    /// <summary>Runs until the scene changes or the time runs out.</summary>
    public void RunUntilSceneChanges(double maxSeconds)
    {
        var start = Scene;
        for (var t = 0.0; t < maxSeconds && Scene == start; t += Frame)
        {
            RunFrame();
        }
    }

    public T Find<T>(string objectName) where T : class =>
        Scene.FindIncludingHidden(objectName)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on {objectName}");

    public T Component<T>() where T : class =>
        Scene.FindComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in {SceneName}");

    /// <summary>Presses a button by object or handler name in the next frame.</summary>
    public void Click(string name)
    {
        Host.Input.ClickButton(name);
        RunFrame();
    }

    public UiButton Button(string objectName) => Find<UiButton>(objectName);
}

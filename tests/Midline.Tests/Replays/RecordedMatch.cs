using Midline.Engine.Core;
using Midline.Engine.Input;
using Midline.Game;
using Midline.Game.Frontend;
using Midline.Game.Replays;

namespace Midline.Tests.Replays;

/// <summary>Replays kept in memory, by name, in the order they came.</summary>
internal sealed class ListShelf : IReplayShelf
{
    public List<(string Name, byte[] Bytes)> Kept { get; } = new();

    public bool Keep(string name, byte[] bytes)
    {
        Kept.Add((name, bytes));
        return true;
    }

    public IReadOnlyList<ReplaySummary> Summaries() => Kept.AsEnumerable().Reverse()
        .Select(k => ReplaySummary.Of(k.Name, ReplayFile.Decode(k.Bytes, Midline.Game.Frontend.ReleaseVersion.Text), DateTime.UnixEpoch)).ToList();
}

/// <summary>
/// A bot match played from the pre-match screen as a restless person would: keys of the stage's actions go down and
/// up at random and the frames' lengths jitter as a window's do, so the recording has real input to carry.
/// </summary>
internal static class RecordedMatch
{
    private static readonly Key[] Keys = { Key.Left, Key.Right, Key.Space, Key.Enter, Key.Q };

    public static (GameHost Host, ListShelf Shelf) Play(int seed, int level, double maxSeconds = 400, Action<GameHost>? eachFrame = null, ReplayWatch? watch = null)
    {
        var prefs = MidlineGame.MemoryProfile();
        prefs.SetInt(ProfileKeys.BotLevel, level);
        var host = MidlineGame.CreateHost(prefs, seed);
        var shelf = new ListShelf();
        ReplayRecorder.Enable(host, shelf);
        host.Session.Set(watch);
        host.Start(SceneNames.PreBotMatchScene);
#pragma warning disable RS0030 // the test's own person, seeded: not the game's random source
        var person = new Random(seed * 7 + level);
#pragma warning restore RS0030
        while (host.Clock.Time < maxSeconds && shelf.Kept.Count == 0)
        {
            if (person.Next(6) == 0)
            {
                var key = Keys[person.Next(Keys.Length)];
                if (host.Input.GetKey(key))
                {
                    host.Input.KeyUp(key);
                }
                else
                {
                    host.Input.KeyDown(key);
                }
            }
            eachFrame?.Invoke(host);
            host.RunFrame(1.0 / 60.0 + (person.Next(5) - 2) * 0.0007);
        }
        return (host, shelf);
    }
}

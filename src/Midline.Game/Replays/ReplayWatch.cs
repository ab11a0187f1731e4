using Midline.Engine.Core;

namespace Midline.Game.Replays;

/// <summary>
/// The window's offer to show a replay: set in the host's session by a program that can show one. The results
/// screen's "Watch replay" asks for the match just kept; the window sees the request and opens its viewer.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>The file name asked for, until the window takes it.</summary>
    public string? Requested { get; set; }

    /// <summary>
    /// True when this host can show the bot match that has just ended: the results screen is built in the match's
    /// last frame, and the match is kept at the start of the next, so the button waits for it (<see cref="WatchReplayButton"/>).
    /// </summary>
    public static bool CanWatchLast(GameHost host) =>
        host.Session.Get<ReplayWatch>() != null && host.Session.Get<ReplayRecorder>() is { Recording: true } or { LastKept: not null };

    /// <summary>True when this host can show replays at all (the window, with a replays folder).</summary>
    public static bool Offered(GameHost host) => host.Session.Get<ReplayWatch>() != null && host.Session.Get<ReplayRecorder>() != null;

    /// <summary>The kept replays, newest first; none where replays are not offered.</summary>
    public static IReadOnlyList<ReplaySummary> Kept(GameHost host) =>
        Offered(host) ? host.Session.Get<ReplayRecorder>()!.Shelf.Summaries() : Array.Empty<ReplaySummary>();

    /// <summary>Asks the window to show a kept replay.</summary>
    public static void Watch(GameHost host, string name)
    {
        if (host.Session.Get<ReplayWatch>() is { } watch)
        {
            watch.Requested = name;
        }
    }

    /// <summary>Asks the window to show the bot match just kept.</summary>
    public static void WatchLast(GameHost host)
    {
        if (host.Session.Get<ReplayWatch>() is { } watch && host.Session.Get<ReplayRecorder>()?.LastKept is { } name)
        {
            watch.Requested = name;
        }
    }
}

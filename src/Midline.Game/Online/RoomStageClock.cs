using System.Globalization;
using Midline.Engine.Net;

namespace Midline.Game.Online;

/// <summary>
/// The stage clock as the room holds it, for a device that comes back or becomes master: which scene, when its 45 s
/// end and, once the master has ended it, when it ended, all on the service's clock.
/// </summary>
public readonly record struct RoomStageClock(string Scene, double EndsAt, double? EndedAt)
{
    /// <summary>Publishes the clock of a stage that has just begun (master only).</summary>
    public static void Begin(NetSession net, string scene, float seconds) =>
        Write(net, new RoomStageClock(scene, net.ServerTime + seconds, null));

    /// <summary>Publishes that the stage has ended now, so its break can be timed by whoever is master (master only).</summary>
    public static void End(NetSession net, string scene)
    {
        var clock = Read(net, scene);
        Write(net, new RoomStageClock(scene, clock?.EndsAt ?? net.ServerTime, net.ServerTime));
    }

    /// <summary>The room's clock of <paramref name="scene"/>, or null when the room holds none for it or holds nonsense.</summary>
    public static RoomStageClock? Read(NetSession net, string scene)
    {
        var parts = (net.GetRoomProperty(RoomKeys.StageClock) ?? "").Split(';');
        if (parts.Length != 3 || parts[0] != scene || !Number(parts[1], out var endsAt))
        {
            return null;
        }
        double? endedAt = Number(parts[2], out var ended) ? ended : null;
        return new RoomStageClock(scene, endsAt, endedAt);
    }

    /// <summary>Seconds of play left now, between 0 and <paramref name="most"/>.</summary>
    public float Remaining(NetSession net, float most) =>
        EndedAt is null ? (float)Math.Clamp(EndsAt - net.ServerTime, 0, most) : 0f;

    private static void Write(NetSession net, RoomStageClock clock) =>
        net.SetRoomProperty(RoomKeys.StageClock, string.Join(';', clock.Scene, Text(clock.EndsAt), clock.EndedAt is { } e ? Text(e) : ""));

    private static string Text(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static bool Number(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

using System.Security.Cryptography;
using System.Text;
using Midline.Game.Match;

namespace Midline.Bench;

/// <summary>
/// A fingerprint of whole bot matches, far finer than the simulation's result lines: after every frame the
/// name, shown state and exact pose of every object, the clock and the log. A speed change to the engine must
/// leave it unchanged for the same seeds.
/// </summary>
internal static class MatchFingerprint
{
    public static int Run(int matches, int level, bool stagesOnly = false, bool throughLocalLobby = false)
    {
        for (var seed = 0; seed < matches; seed++)
        {
            Console.WriteLine($"seed {seed} level {level}: {Play(seed, level, stagesOnly, throughLocalLobby)}");
        }
        return 0;
    }

    private static string Play(int seed, int level, bool stagesOnly, bool throughLocalLobby)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[16];
        var logged = 0;
        var frames = StageFrames.Run(seed, level, (host, _) =>
        {
            var scene = host.Scene!;
            if (stagesOnly && StagePlan.StageNumber(MatchMode.Bot, scene.Name) is not > 0)
            {
                return;
            }
            Add(hash, scene.Name);
            Add(hash, buffer, host.Clock.Time);
            foreach (var o in scene.AllObjects)
            {
                Add(hash, o.Name);
                var p = o.Position;
                Add(hash, buffer, p.X, p.Y, p.Z, o.Rotation);
                buffer[0] = (byte)(o.ActiveInHierarchy ? 1 : 0);
                hash.AppendData(buffer, 0, 1);
            }
            var lines = host.Log.Lines;
            for (; logged < lines.Count; logged++)
            {
                Add(hash, lines[logged]);
            }
            // The log drops its oldest half when it grows long; carry on from its end.
            logged = Math.Min(logged, lines.Count);
        }, throughLocalLobby);
        return $"{frames} frames, {Convert.ToHexString(hash.GetHashAndReset())[..16]}";
    }

    private static void Add(IncrementalHash hash, string s) => hash.AppendData(Encoding.UTF8.GetBytes(s + "\n"));

    private static void Add(IncrementalHash hash, byte[] buffer, double value)
    {
        BitConverter.TryWriteBytes(buffer, value);
        hash.AppendData(buffer, 0, 8);
    }

    private static void Add(IncrementalHash hash, byte[] buffer, float x, float y, float z, float r)
    {
        BitConverter.TryWriteBytes(buffer.AsSpan(0), x);
        BitConverter.TryWriteBytes(buffer.AsSpan(4), y);
        BitConverter.TryWriteBytes(buffer.AsSpan(8), z);
        BitConverter.TryWriteBytes(buffer.AsSpan(12), r);
        hash.AppendData(buffer, 0, 16);
    }
}

using System.Security.Cryptography;
using System.Text;
using Midline.Engine.Physics;
using Midline.Game.Frontend;
using Midline.Game.Match;
using Midline.Game.Players;

namespace Midline.Bench;

/// <summary>
/// A fingerprint of play alone, for changes that move only what is drawn (the camera, a HUD element, a name tag):
/// after every stage frame the name, shown state and exact pose of every character and every body of the physics
/// world, the clock and the stage clock, both teams' scores, and the log. "fingerprint-play N LEVEL".
/// </summary>
internal static class PlayFingerprint
{
    public static int Run(string[] args)
    {
        var matches = args.Length > 1 && int.TryParse(args[1], out var c) ? c : 20;
        var level = args.Length > 2 && int.TryParse(args[2], out var l) ? l : 2;
        for (var seed = 0; seed < matches; seed++)
        {
            Console.WriteLine($"seed {seed} level {level}: {Play(seed, level)}");
        }
        return 0;
    }

    private static string Play(int seed, int level)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[16];
        var logged = 0;
        var frames = StageFrames.Run(seed, level, (host, _) =>
        {
            var scene = host.Scene!;
            if (StagePlan.StageNumber(MatchMode.Bot, scene.Name) is not > 0)
            {
                return;
            }
            Add(hash, scene.Name);
            BitConverter.TryWriteBytes(buffer, host.Clock.Time);
            hash.AppendData(buffer, 0, 8);
            foreach (var o in scene.AllObjects)
            {
                if (o.GetComponent<CharacterBody>() == null && o.GetComponent<RigidBody>() == null)
                {
                    continue;
                }
                Add(hash, o.Name);
                var p = o.Position;
                BitConverter.TryWriteBytes(buffer.AsSpan(0), p.X);
                BitConverter.TryWriteBytes(buffer.AsSpan(4), p.Y);
                BitConverter.TryWriteBytes(buffer.AsSpan(8), p.Z);
                BitConverter.TryWriteBytes(buffer.AsSpan(12), o.Rotation);
                hash.AppendData(buffer, 0, 16);
                buffer[0] = (byte)(o.ActiveInHierarchy ? 1 : 0);
                hash.AppendData(buffer, 0, 1);
            }
            Add(hash, scene.FindWithTag(Tags.GameManager)?.GetComponent<StageController>()?.stageTimeText?.text ?? "");
            Add(hash, host.Prefs.GetString(ProfileKeys.BotLeftScorePrefKey) + ":" + host.Prefs.GetString(ProfileKeys.BotRightScorePrefKey));
            var lines = host.Log.Lines;
            for (; logged < lines.Count; logged++)
            {
                Add(hash, lines[logged]);
            }
            logged = Math.Min(logged, lines.Count);
        });
        return $"{frames} frames, {Convert.ToHexString(hash.GetHashAndReset())[..16]}";
    }

    private static void Add(IncrementalHash hash, string s) => hash.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
}

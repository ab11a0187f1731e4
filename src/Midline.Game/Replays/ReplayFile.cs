using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Midline.Engine.Input;
using Midline.Game.Frontend;

namespace Midline.Game.Replays;

/// <summary>
/// One recorded bot match: how it began (seed, level, the clock and the profile's values), the person's input frame
/// by frame, a fingerprint of play after every frame, and the final score. Stored as a short plain header (what it
/// is and which version made it) and a compressed body under a SHA-256 digest, so a damaged file is told apart.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>The first bytes of every replay file.</summary>
    public static readonly byte[] Magic = "MLREPLAY"u8.ToArray();

    /// <summary>The layout of the body.</summary>
    public const int Format = 1;

    /// <summary>The extension of replay files.</summary>
    public const string Extension = ".mlreplay";

    /// <summary>The largest file read, far above any match's.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The most values drawn before a match that a replay follows (days of menus draw far fewer).</summary>
    public const long MaxDraws = 50_000_000;

    /// <summary>The mode of a bot match.</summary>
    public const string BotMode = "bot";

    /// <summary>The game version that recorded it.</summary>
    public string GameVersion { get; init; } = ReleaseVersion.Text;

    /// <summary>"bot".</summary>
    public string Mode { get; init; } = BotMode;

    /// <summary>When the match began, UTC.</summary>
    public DateTime Date { get; init; }

    /// <summary>The seed of the host's random source.</summary>
    public int Seed { get; init; }

    /// <summary>The values the host's random source had drawn when the first stage was built.</summary>
    public long RandomDraws { get; init; }

    /// <summary>The computer's level of play.</summary>
    public int Level { get; init; }

    /// <summary>The game clock when the first stage loaded, nanoseconds.</summary>
    public long StartTicks { get; init; }

    /// <summary>The frame number when the first stage loaded.</summary>
    public long StartFrame { get; init; }

    /// <summary>Physics time owed when the first stage loaded.</summary>
    public double StartBacklog { get; init; }

    /// <summary>The profile's values the match read (names, animal, level, settings).</summary>
    public IReadOnlyDictionary<string, object> Profile { get; init; } = new Dictionary<string, object>();

    /// <summary>Each frame's length, seconds, exactly as the host was given it.</summary>
    public IReadOnlyList<double> FrameSeconds { get; init; } = Array.Empty<double>();

    /// <summary>Each frame's input.</summary>
    public IReadOnlyList<ReplayInput> Inputs { get; init; } = Array.Empty<ReplayInput>();

    /// <summary>The fingerprint of play after each frame.</summary>
    public IReadOnlyList<uint> Fingerprints { get; init; } = Array.Empty<uint>();

    /// <summary>Frames at which a stage scene began (the first stage at 0).</summary>
    public IReadOnlyList<int> StageStarts { get; init; } = Array.Empty<int>();

    /// <summary>The person's team's final score.</summary>
    public int Right { get; init; }

    /// <summary>The other team's final score.</summary>
    public int Left { get; init; }

    /// <summary>The number of frames.</summary>
    public int FrameCount => FrameSeconds.Count;

    /// <summary>The file's bytes.</summary>
    public byte[] Encode()
    {
        var body = new MemoryStream();
        using (var deflate = new DeflateStream(body, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8))
        {
            WriteBody(w);
        }
        var bodyBytes = body.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(GameVersion);
            w.Write(SHA256.HashData(bodyBytes));
            w.Write(bodyBytes);
        }
        return file.ToArray();
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFileException"/> with the player's line for anything else.</summary>
    public static ReplayFile Decode(byte[] bytes, string expectedVersion)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            throw new ReplayFileException("this is not a Midline replay");
        }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length), Encoding.UTF8);
            var format = r.ReadInt32();
            var version = r.ReadString();
            if (format != Format || version != expectedVersion)
            {
                throw new ReplayFileException($"this replay was recorded by Midline {Printable(version)}; this is Midline {expectedVersion}, which plays only its own");
            }
            var digest = r.ReadBytes(32);
            var body = r.ReadBytes(bytes.Length);
            if (digest.Length != 32 || !SHA256.HashData(body).AsSpan().SequenceEqual(digest))
            {
                throw new ReplayFileException("this replay is damaged");
            }
            using var inflate = new DeflateStream(new MemoryStream(body), CompressionMode.Decompress);
            using var br = new BinaryReader(inflate, Encoding.UTF8);
            return ReadBody(br, version);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException
            or ArgumentException or OverflowException or DecoderFallbackException)
        {
            throw new ReplayFileException("this replay is damaged");
        }
    }

    private static string Printable(string version) =>
        version.Length <= 40 && version.All(c => c is >= ' ' and <= '~') ? version : "of another kind";

    private void WriteBody(BinaryWriter w)
    {
        w.Write(Mode);
        w.Write(Date.Ticks);
        w.Write(Seed);
        w.Write(RandomDraws);
        w.Write(Level);
        w.Write(StartTicks);
        w.Write(StartFrame);
        w.Write(StartBacklog);
        w.Write(Profile.Count);
        foreach (var (key, value) in Profile.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.Write(key);
            if (value is int i)
            {
                w.Write((byte)0);
                w.Write(i);
            }
            else
            {
                w.Write((byte)1);
                w.Write(value.ToString() ?? "");
            }
        }
        w.Write(Right);
        w.Write(Left);
        w.Write(StageStarts.Count);
        foreach (var s in StageStarts)
        {
            w.Write(s);
        }
        w.Write(FrameCount);
        // Frame lengths repeat while the window keeps its pace: each is written once with how many follow it.
        WriteRuns(w, FrameSeconds, (bw, v) => bw.Write(v));
        WriteRuns(w, Inputs, WriteInput);
        foreach (var f in Fingerprints)
        {
            w.Write(f);
        }
    }

    private static ReplayFile ReadBody(BinaryReader r, string version)
    {
        var mode = r.ReadString();
        if (mode != BotMode)
        {
            throw new ReplayFileException("this replay is damaged");
        }
        var date = new DateTime(r.ReadInt64(), DateTimeKind.Utc);
        var seed = r.ReadInt32();
        var draws = r.ReadInt64();
        var level = r.ReadInt32();
        var startTicks = r.ReadInt64();
        var startFrame = r.ReadInt64();
        var backlog = r.ReadDouble();
        var profile = new Dictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0, n = Count(r, 10_000); i < n; i++)
        {
            var key = r.ReadString();
            profile[key] = r.ReadByte() switch
            {
                0 => r.ReadInt32(),
                1 => r.ReadString(),
                _ => throw new FormatException(),
            };
        }
        var right = r.ReadInt32();
        var left = r.ReadInt32();
        var stages = new int[Count(r, 16)];
        for (var i = 0; i < stages.Length; i++)
        {
            stages[i] = r.ReadInt32();
        }
        var frames = Count(r, 10_000_000);
        var seconds = ReadRuns(r, frames, br => br.ReadDouble());
        var inputs = ReadRuns(r, frames, ReadInput);
        var prints = new uint[frames];
        for (var i = 0; i < frames; i++)
        {
            prints[i] = r.ReadUInt32();
        }
        if (r.BaseStream.ReadByte() != -1 || draws < 0 || draws > MaxDraws || seconds.Any(s => !double.IsFinite(s) || s < 0 || s > 10)
            || stages.Any(s => s < 0 || s > frames))
        {
            throw new FormatException();
        }
        return new ReplayFile
        {
            GameVersion = version, Mode = mode, Date = date, Seed = seed, RandomDraws = draws, Level = level, StartTicks = startTicks,
            StartFrame = startFrame, StartBacklog = backlog, Profile = profile, Right = right, Left = left,
            StageStarts = stages, FrameSeconds = seconds, Inputs = inputs, Fingerprints = prints,
        };
    }

    private static int Count(BinaryReader r, int max)
    {
        var n = r.ReadInt32();
        return n >= 0 && n <= max ? n : throw new FormatException();
    }

    private static void WriteRuns<T>(BinaryWriter w, IReadOnlyList<T> items, Action<BinaryWriter, T> write)
    {
        for (var i = 0; i < items.Count;)
        {
            var run = 1;
            while (i + run < items.Count && EqualityComparer<T>.Default.Equals(items[i + run], items[i]))
            {
                run++;
            }
            w.Write7BitEncodedInt(run);
            write(w, items[i]);
            i += run;
        }
    }

    private static T[] ReadRuns<T>(BinaryReader r, int count, Func<BinaryReader, T> read)
    {
        var items = new T[count];
        for (var i = 0; i < count;)
        {
            var run = r.Read7BitEncodedInt();
            if (run <= 0 || run > count - i)
            {
                throw new FormatException();
            }
            var item = read(r);
            for (var k = 0; k < run; k++)
            {
                items[i++] = item;
            }
        }
        return items;
    }

    private static void WriteInput(BinaryWriter w, ReplayInput f)
    {
        w.Write(f.Held);
        w.Write(f.Pressed);
        w.Write(f.Flags);
        w.Write(f.StickX);
        w.Write(f.StickY);
        if ((f.Flags & ReplayInput.PointerFlag) != 0)
        {
            w.Write(f.Pointer.X);
            w.Write(f.Pointer.Y);
        }
        w.Write((byte)f.PointerEvents.Count);
        foreach (var e in f.PointerEvents)
        {
            w.Write(e.Down);
            w.Write(e.Point.X);
            w.Write(e.Point.Y);
        }
        w.Write((byte)f.Commands.Count);
        foreach (var (command, fromPad) in f.Commands)
        {
            w.Write((byte)command);
            w.Write(fromPad);
        }
    }

    private static ReplayInput ReadInput(BinaryReader r)
    {
        var held = r.ReadByte();
        var pressed = r.ReadByte();
        var flags = r.ReadByte();
        var x = Finite(r.ReadSingle());
        var y = Finite(r.ReadSingle());
        var pointer = (flags & ReplayInput.PointerFlag) != 0 ? new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle())) : Vector2.Zero;
        var events = new PointerEvent[r.ReadByte()];
        for (var i = 0; i < events.Length; i++)
        {
            events[i] = new PointerEvent(r.ReadBoolean(), new Vector2(Finite(r.ReadSingle()), Finite(r.ReadSingle())));
        }
        var commands = new (MenuCommand, bool)[r.ReadByte()];
        for (var i = 0; i < commands.Length; i++)
        {
            var c = (MenuCommand)r.ReadByte();
            commands[i] = (Enum.IsDefined(c) ? c : throw new FormatException(), r.ReadBoolean());
        }
        return new ReplayInput
        {
            Held = held, Pressed = pressed, Flags = flags, StickX = x, StickY = y, Pointer = pointer,
            PointerEvents = events, Commands = commands,
        };
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException();
}

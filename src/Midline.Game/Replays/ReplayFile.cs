using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Midline.Engine.Input;
using Midline.Game.Frontend;
using Midline.Net.Transport;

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

    /// <summary>The mode of an online match.</summary>
    public const string OnlineMode = "online";

    /// <summary>The largest message a file holds, well above any the service or the device sends.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>
    /// The most bytes the messages of an online file hold in all, arrived and sent (a three-minute match holds about
    /// half a megabyte), so that a file cannot ask for more memory than a match could have filled.
    /// </summary>
    public const int MaxOnlineMessageBytes = 32 * 1024 * 1024;

    /// <summary>The most arrivals, clock readings or sent messages a file holds (an hour of play holds far fewer).</summary>
    public const int MaxEvents = 5_000_000;

    /// <summary>The game version that recorded it.</summary>
    public string GameVersion { get; init; } = ReleaseVersion.Text;

    /// <summary>"bot" or "online".</summary>
    public string Mode { get; init; } = BotMode;

    /// <summary>What passed between the device and the room, for an online match; null for a bot match.</summary>
    public ReplayOnline? Online { get; init; }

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

    /// <summary>The Right team's final score: the person's team in a bot match, Blue online.</summary>
    public int Right { get; init; }

    /// <summary>The Left team's final score.</summary>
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
        if (Online is { } online)
        {
            WriteOnline(w, online);
        }
    }

    // The mark of the part of a file that a session on its way to the room of "Play again together" adds.
    private const byte AgainPart = 1;

    private static void WriteAgainPart(BinaryWriter w, Engine.Net.NetSessionStanding s)
    {
        // Only a match reached by "Play again together" has this part, at the end: other files are as they always were.
        if (s.PlayingAgain || s.AgainGroup.Length > 0)
        {
            w.Write(AgainPart);
            w.Write(s.PlayingAgain);
            w.Write7BitEncodedInt(s.AgainGroup.Length);
            w.Write(s.AgainGroup);
            w.Write(s.AgainEndsAt);
        }
    }

    // The end of an online file: nothing more, or the part of a session on its way to the room of "Play again together".
    private static Engine.Net.NetSessionStanding ReadAgainPart(BinaryReader r, Engine.Net.NetSessionStanding standing)
    {
        var mark = r.BaseStream.ReadByte();
        if (mark == -1)
        {
            return standing;
        }
        if (mark != AgainPart)
        {
            throw new FormatException();
        }
        var playing = r.ReadBoolean();
        var group = Bytes(r);
        var endsAt = Finite(r.ReadDouble());
        try
        {
            if (group.Length > 0 && Midline.Net.Protocol.NetMessageCodec.Read(group) is not Midline.Net.Protocol.PlayAgainGroupMessage)
            {
                throw new FormatException();
            }
        }
        catch (Midline.Net.Protocol.NetProtocolException)
        {
            throw new FormatException();
        }
        if (playing && !standing.Connected)
        {
            throw new FormatException();
        }
        return standing with { PlayingAgain = playing, AgainGroup = group, AgainEndsAt = endsAt };
    }

    private static ReplayFile ReadBody(BinaryReader r, string version)
    {
        var mode = r.ReadString();
        if (mode is not (BotMode or OnlineMode))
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
        var online = mode == OnlineMode ? ReadOnline(r) : null;
        if (r.BaseStream.ReadByte() != -1 || draws < 0 || draws > MaxDraws || seconds.Any(s => !double.IsFinite(s) || s < 0 || s > 10)
            || stages.Any(s => s < 0 || s > frames))
        {
            throw new FormatException();
        }
        return new ReplayFile
        {
            GameVersion = version, Mode = mode, Date = date, Seed = seed, RandomDraws = draws, Level = level, StartTicks = startTicks,
            StartFrame = startFrame, StartBacklog = backlog, Profile = profile, Right = right, Left = left,
            StageStarts = stages, FrameSeconds = seconds, Inputs = inputs, Fingerprints = prints, Online = online,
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
        w.Write((byte)f.Held);
        w.Write((byte)f.Pressed);
        w.Write(f.Flags);
        if ((f.Flags & ReplayInput.WideActionsFlag) != 0)
        {
            w.Write((byte)(f.Held >> 8));
            w.Write((byte)(f.Pressed >> 8));
        }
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
        if ((f.Flags & ReplayInput.ButtonsFlag) != 0)
        {
            w.Write((byte)f.Buttons.Count);
            foreach (var name in f.Buttons)
            {
                w.Write(name);
            }
        }
        if ((f.Flags & ReplayInput.TypingFlag) != 0)
        {
            w.Write(f.Typed);
            w.Write(f.Backspace);
        }
    }

    private static ReplayInput ReadInput(BinaryReader r)
    {
        var held = (ushort)r.ReadByte();
        var pressed = (ushort)r.ReadByte();
        var flags = r.ReadByte();
        if ((flags & ReplayInput.WideActionsFlag) != 0)
        {
            held |= (ushort)(r.ReadByte() << 8);
            pressed |= (ushort)(r.ReadByte() << 8);
        }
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
        var buttons = (flags & ReplayInput.ButtonsFlag) != 0 ? new string[r.ReadByte()] : Array.Empty<string>();
        for (var i = 0; i < buttons.Length; i++)
        {
            buttons[i] = r.ReadString() is { Length: > 0 and <= ReplayInput.MaxButtonName } name ? name : throw new FormatException();
        }
        var typing = (flags & ReplayInput.TypingFlag) != 0;
        var typed = typing ? r.ReadString() : "";
        var backspace = typing ? r.ReadByte() : (byte)0;
        if (typed.Length > ReplayInput.MaxTyped || backspace > 3)
        {
            throw new FormatException();
        }
        return new ReplayInput
        {
            Held = held, Pressed = pressed, Flags = flags, StickX = x, StickY = y, Pointer = pointer,
            PointerEvents = events, Commands = commands, Buttons = buttons, Typed = typed, Backspace = backspace,
        };
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException();

    private static double Finite(double v) => double.IsFinite(v) ? v : throw new FormatException();

    private static void WriteOnline(BinaryWriter w, ReplayOnline o)
    {
        w.Write(o.StartScene);
        w.Write(o.RoomCode);
        w.Write((byte)o.Names.Count);
        foreach (var name in o.Names)
        {
            w.Write(name);
        }
        w.Write((sbyte)o.Seat);
        WriteStanding(w, o.Standing);
        w.Write(o.Arrivals.Count);
        var frame = 0L;
        foreach (var a in o.Arrivals)
        {
            w.Write7BitEncodedInt64(a.Frame - frame);
            frame = a.Frame;
            w.Write((byte)a.Kind);
            if (a.Kind == ReplayArrivalKind.Message)
            {
                w.Write7BitEncodedInt(a.Message.Length);
            }
            else if (a.Kind == ReplayArrivalKind.Disconnected)
            {
                w.Write((byte)a.Reason);
            }
        }
        WriteColumns(w, o.Arrivals.Where(a => a.Kind == ReplayArrivalKind.Message).Select(a => a.Message).ToList(), ArrivalHead);
        // Readings follow each other closely: each is written as its step from the one before.
        w.Write(o.TimeReads.Count);
        var ticks = 0L;
        foreach (var t in o.TimeReads)
        {
            var step = t - ticks;
            w.Write7BitEncodedInt64((step << 1) ^ (step >> 63));
            ticks = t;
        }
        w.Write(o.Sent.Count);
        frame = 0;
        foreach (var s in o.Sent)
        {
            w.Write7BitEncodedInt64(s.Frame - frame);
            frame = s.Frame;
            w.Write((byte)s.Delivery);
            w.Write7BitEncodedInt(s.Sequence);
            w.Write7BitEncodedInt(s.Message.Length);
        }
        WriteColumns(w, o.Sent.Select(s => s.Message).ToList(), SentHead);
        WriteAgainPart(w, o.Standing);
    }

    // The bytes that name a message's kind and object: its type, then for an arriving stream or call the sender and the
    // view, for a sent one the view.
    private const int ArrivalHead = 9;
    private const int SentHead = 5;

    // Messages are written byte column by byte column, each byte as its step from the same byte of the message before:
    // first the heads of the messages of one length, then the rest of those of one length and one head, so that one
    // object's stream follows itself and its numbers, which change little from message to message, compress well.
    private static void WriteColumns(BinaryWriter w, IReadOnlyList<byte[]> messages, int head)
    {
        foreach (var (rows, from, to) in Columns(messages, head))
        {
            for (var j = from; j < to; j++)
            {
                byte above = 0;
                foreach (var row in rows)
                {
                    w.Write((byte)(row[j] - above));
                    above = row[j];
                }
            }
        }
    }

    private static void ReadColumns(BinaryReader r, IReadOnlyList<byte[]> messages, int head)
    {
        foreach (var (rows, from, to) in Columns(messages, head))
        {
            for (var j = from; j < to; j++)
            {
                byte above = 0;
                foreach (var row in rows)
                {
                    row[j] = above = (byte)(above + r.ReadByte());
                }
            }
        }
    }

    // The blocks in the order written; the heads are known (written or read) before the rest is grouped by them.
    private static IEnumerable<(byte[][] Rows, int From, int To)> Columns(IReadOnlyList<byte[]> messages, int head)
    {
        foreach (var group in messages.GroupBy(m => m.Length).OrderBy(g => g.Key))
        {
            yield return (group.ToArray(), 0, Math.Min(head, group.Key));
        }
        foreach (var group in messages.Where(m => m.Length > head).GroupBy(m => (m.Length, Convert.ToHexString(m, 0, head)))
            .OrderBy(g => g.Key.Length).ThenBy(g => g.Key.Item2, StringComparer.Ordinal))
        {
            yield return (group.ToArray(), head, group.Key.Length);
        }
    }

    private static ReplayOnline ReadOnline(BinaryReader r)
    {
        var scene = r.ReadString();
        var code = r.ReadString();
        var names = new string[r.ReadByte() is var n and <= 4 ? n : throw new FormatException()];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = r.ReadString();
        }
        var seat = (int)r.ReadSByte();
        if (seat is < -1 or > 3)
        {
            throw new FormatException();
        }
        var standing = ReadStanding(r);
        var bytesLeft = MaxOnlineMessageBytes;
        byte[] Message()
        {
            var length = Length(r);
            bytesLeft -= length;
            return bytesLeft >= 0 ? new byte[length] : throw new FormatException();
        }

        var arrivals = new ReplayArrival[Count(r, MaxEvents)];
        var frame = 0L;
        for (var i = 0; i < arrivals.Length; i++)
        {
            frame = checked(frame + NonNegative(r.Read7BitEncodedInt64()));
            var kind = (ReplayArrivalKind)r.ReadByte();
            arrivals[i] = kind switch
            {
                ReplayArrivalKind.Message => new ReplayArrival(frame, kind, Message()),
                ReplayArrivalKind.Connected => new ReplayArrival(frame, kind, []),
                ReplayArrivalKind.Disconnected => new ReplayArrival(frame, kind, [], Defined((NetDisconnectReason)r.ReadByte())),
                _ => throw new FormatException(),
            };
        }
        ReadColumns(r, arrivals.Where(a => a.Kind == ReplayArrivalKind.Message).Select(a => a.Message).ToList(), ArrivalHead);
        var times = new long[Count(r, MaxEvents)];
        var ticks = 0L;
        for (var i = 0; i < times.Length; i++)
        {
            var z = r.Read7BitEncodedInt64();
            ticks = checked(ticks + ((long)((ulong)z >> 1) ^ -(z & 1)));
            times[i] = ticks;
        }
        var sent = new ReplaySent[Count(r, MaxEvents)];
        frame = 0;
        for (var i = 0; i < sent.Length; i++)
        {
            frame = checked(frame + NonNegative(r.Read7BitEncodedInt64()));
            var delivery = (NetDelivery)r.ReadByte();
            sent[i] = new ReplaySent(frame, Enum.IsDefined(delivery) ? delivery : throw new FormatException(), r.Read7BitEncodedInt(), Message());
        }
        ReadColumns(r, sent.Select(s => s.Message).ToList(), SentHead);
        return new ReplayOnline
        {
            StartScene = scene, RoomCode = code, Names = names, Seat = seat, Standing = ReadAgainPart(r, standing), Arrivals = arrivals,
            TimeReads = times, Sent = sent,
        };
    }

    private static long NonNegative(long v) => v >= 0 ? v : throw new FormatException();

    private static T Defined<T>(T value)
        where T : struct, Enum => Enum.IsDefined(value) ? value : throw new FormatException();

    private static int Length(BinaryReader r) => r.Read7BitEncodedInt() is var n and >= 0 and <= MaxMessageBytes ? n : throw new FormatException();

    private static byte[] Bytes(BinaryReader r)
    {
        var length = Length(r);
        var bytes = r.ReadBytes(length);
        return bytes.Length == length ? bytes : throw new EndOfStreamException();
    }

    private static void WriteStanding(BinaryWriter w, Engine.Net.NetSessionStanding s)
    {
        w.Write(s.Connected);
        w.Write(s.UserId);
        w.Write(s.NickName);
        w.Write(s.GameVersion);
        w.Write(s.AutomaticallySyncScene);
        w.Write((byte)s.Intervals.Count);
        foreach (var i in s.Intervals)
        {
            w.Write(i.Ticks);
        }
        w.Write((byte)s.ClockSamples.Count);
        foreach (var (rtt, offset) in s.ClockSamples)
        {
            w.Write(rtt);
            w.Write(offset);
        }
        w.Write(s.SampleCount);
        w.Write(s.SampleIndex);
        w.Write(s.ClockOffset);
        w.Write(s.RoundTripTime);
        w.Write(s.NextPingTime);
        w.Write(s.LastHeard);
        w.Write(s.NextStreamTime);
        w.Write(s.ObjectSerial);
        w.Write(s.RequestId);
        w.Write(s.MovedHost != null);
        w.Write(s.MovedHost ?? "");
        w.Write7BitEncodedInt(s.SeatAsk.Length);
        w.Write(s.SeatAsk);
        w.Write(s.Comebacks);
        w.Write(s.LostRoomReason is { } lost ? (int)lost : -1);
        w.Write(s.RoomNotPlayed);
        w.Write(s.RefusingServiceProtocol != null);
        w.Write(s.RefusingServiceProtocol ?? 0);
    }

    private static Engine.Net.NetSessionStanding ReadStanding(BinaryReader r)
    {
        var connected = r.ReadBoolean();
        var user = r.ReadString();
        var nick = r.ReadString();
        var version = r.ReadString();
        var sync = r.ReadBoolean();
        var intervals = new TimeSpan[r.ReadByte() is 6 ? 6 : throw new FormatException()];
        for (var i = 0; i < intervals.Length; i++)
        {
            intervals[i] = new TimeSpan(r.ReadInt64() is var t and >= 0 and <= TimeSpan.TicksPerHour ? t : throw new FormatException());
        }
        var samples = new (double, double)[r.ReadByte() is Engine.Net.NetSessionStanding.ClockSampleCount ? Engine.Net.NetSessionStanding.ClockSampleCount : throw new FormatException()];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (Finite(r.ReadDouble()), Finite(r.ReadDouble()));
        }
        var count = r.ReadInt32();
        var index = r.ReadInt32();
        if (count is < 0 or > Engine.Net.NetSessionStanding.ClockSampleCount || index is < 0 or >= Engine.Net.NetSessionStanding.ClockSampleCount)
        {
            throw new FormatException();
        }
        var standing = new Engine.Net.NetSessionStanding
        {
            Connected = connected, UserId = user, NickName = nick, GameVersion = version, AutomaticallySyncScene = sync, Intervals = intervals,
            ClockSamples = samples, SampleCount = count, SampleIndex = index, ClockOffset = Finite(r.ReadDouble()), RoundTripTime = r.ReadInt32(),
            NextPingTime = Finite(r.ReadDouble()), LastHeard = Finite(r.ReadDouble()), NextStreamTime = Finite(r.ReadDouble()),
            ObjectSerial = r.ReadInt32(), RequestId = r.ReadInt32(),
        };
        var hasHost = r.ReadBoolean();
        var host = r.ReadString();
        var seatAsk = Bytes(r);
        var comebacks = r.ReadInt32();
        var lost = r.ReadInt32();
        var notPlayed = r.ReadBoolean();
        var hasProtocol = r.ReadBoolean();
        var protocol = r.ReadInt32();
        if (seatAsk.Length > 0)
        {
            try
            {
                Midline.Net.Protocol.NetMessageCodec.Read(seatAsk);
            }
            catch (Midline.Net.Protocol.NetProtocolException)
            {
                throw new FormatException();
            }
        }
        return standing with
        {
            MovedHost = hasHost ? host : null,
            SeatAsk = seatAsk,
            Comebacks = comebacks,
            LostRoomReason = lost == -1 ? null : Defined((NetDisconnectReason)lost),
            RoomNotPlayed = notPlayed,
            RefusingServiceProtocol = hasProtocol ? protocol : null,
        };
    }
}

using System.Globalization;
using Midline.Engine.Input;

namespace Midline.Desktop.CommandLine;

/// <summary>A timed input script: one event a line, applied when the game clock reaches its time.</summary>
public sealed class InputScript
{
    private readonly List<ScriptEvent> _events;
    private readonly List<(double Time, Key Key)> _releases = new();
    private readonly List<(double Time, PadButton Button, int Pad)> _padReleases = new();
    private int _next;

    private InputScript(List<ScriptEvent> events) => _events = events;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<ScriptEvent> Events => _events;

    /// <summary>Keys a script may name: every key by its name (Space, Enter, Escape, Tab, W, LeftShift, Digit1, F5, ...).</summary>
    public static readonly IReadOnlyDictionary<string, Key> KeyNames =
        Enum.GetValues<Key>().ToDictionary(k => k.ToString(), k => k, StringComparer.OrdinalIgnoreCase);

    /// <summary>Gamepad buttons a script may name: by place (South, East, DpadUp, Start, ...) or as a pad prints them (A, B, X, Y, LB, RB, LT, RT, Back).</summary>
    public static readonly IReadOnlyDictionary<string, PadButton> PadNames = Enum.GetValues<PadButton>()
        .Select(b => (Name: b.ToString(), Button: b))
        .Concat(new[]
        {
            ("A", PadButton.South), ("B", PadButton.East), ("X", PadButton.West), ("Y", PadButton.North), ("LB", PadButton.LeftShoulder),
            ("RB", PadButton.RightShoulder), ("LT", PadButton.LeftTrigger), ("RT", PadButton.RightTrigger), ("Back", PadButton.Select),
        })
        .ToDictionary(p => p.Item1, p => p.Item2, StringComparer.OrdinalIgnoreCase);

    /// <summary>Reads a script file; a malformed line throws <see cref="UsageException"/> naming it.</summary>
    public static InputScript Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new UsageException($"input script {path} not found");
        }
        string text;
        try
        {
            text = ReadCapped(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"input script {path} cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
        }
        return Parse(text.Split('\n').Select(l => l.TrimEnd('\r')).ToList(), path);
    }

    // A refused line as the error shows it: short, and without the control characters a binary file is full of.
    private static string Printable(string line)
    {
        var shown = new string(line.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return shown.Length <= 60 ? shown : shown[..57] + "...";
    }

    /// <summary>The longest script read, bytes: far beyond any script written by hand or by a tool.</summary>
    public const int MaxScriptBytes = 4 << 20;

    // A script that never ends (a device such as /dev/zero) or a huge stray file is refused, not read into memory.
    private static string ReadCapped(string path)
    {
        using var stream = File.OpenRead(path);
        var buffer = new byte[MaxScriptBytes + 1];
        var length = 0;
        int n;
        while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += n;
        }
        if (length > MaxScriptBytes)
        {
            throw new UsageException($"input script {path} is longer than {MaxScriptBytes >> 20} MB");
        }
        return System.Text.Encoding.UTF8.GetString(buffer, 0, length);
    }

    /// <summary>Parses script lines; blank lines and lines starting with # are skipped.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string source = "script")
    {
        var events = new List<ScriptEvent>();
        for (var n = 0; n < lines.Count; n++)
        {
            var line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            events.Add(ParseLine(line) ?? throw new UsageException($"{source} line {n + 1}: cannot read \"{Printable(line)}\""));
        }
        // A stable sort keeps same-time events in the order written.
        return new InputScript(events.OrderBy(e => e.Time).ToList());
    }

    /// <summary>Applies every event due by the given game time, and the ends of holds.</summary>
    public void ApplyUntil(double time, InputState input)
    {
        const double slack = 1e-6;
        for (var i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].Time <= time + slack)
            {
                input.KeyUp(_releases[i].Key);
                _releases.RemoveAt(i);
            }
        }
        for (var i = _padReleases.Count - 1; i >= 0; i--)
        {
            if (_padReleases[i].Time <= time + slack)
            {
                input.ButtonUp(_padReleases[i].Button, _padReleases[i].Pad);
                _padReleases.RemoveAt(i);
            }
        }
        while (_next < _events.Count && _events[_next].Time <= time + slack)
        {
            var e = _events[_next++];
            switch (e.Kind)
            {
                case ScriptEventKind.Key:
                    input.Tap(e.Key);
                    break;
                case ScriptEventKind.Hold:
                    input.KeyDown(e.Key);
                    _releases.Add((e.Time + e.Duration, e.Key));
                    break;
                case ScriptEventKind.Click:
                    input.ClickButton(e.Text);
                    break;
                case ScriptEventKind.Type:
                    input.TypeText(e.Text);
                    break;
                case ScriptEventKind.Stick:
                    input.SetJoystick(e.Horizontal, e.Vertical);
                    break;
                case ScriptEventKind.Pad:
                    // A press and a release together still count as a press in the next frame.
                    input.ButtonDown(e.Button, e.Pad);
                    input.ButtonUp(e.Button, e.Pad);
                    break;
                case ScriptEventKind.PadHold:
                    input.ButtonDown(e.Button, e.Pad);
                    _padReleases.Add((e.Time + e.Duration, e.Button, e.Pad));
                    break;
                case ScriptEventKind.PadStick:
                    input.SetPadStick(e.Pad, e.Horizontal, e.Vertical);
                    break;
            }
        }
    }

    private static ScriptEvent? ParseLine(string line)
    {
        var parts = line.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 3 || !TryNumber(parts[0], out var time) || time < 0)
        {
            return null;
        }
        var rest = parts[2];
        switch (parts[1])
        {
            case "key":
                return KeyNames.TryGetValue(rest.Trim(), out var key) ? new ScriptEvent(time, ScriptEventKind.Key, key) : null;
            case "hold":
                var h = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return h.Length == 2 && KeyNames.TryGetValue(h[0], out var held) && TryNumber(h[1], out var duration) && duration >= 0
                    ? new ScriptEvent(time, ScriptEventKind.Hold, held, Duration: duration)
                    : null;
            case "click":
                var name = rest.Trim();
                return name.Length > 0 ? new ScriptEvent(time, ScriptEventKind.Click, Text: name) : null;
            case "type":
                // The text is everything after "type ", spaces inside it included.
                var typeAt = line.IndexOf(" type ", StringComparison.Ordinal);
                return new ScriptEvent(time, ScriptEventKind.Type, Text: line[(typeAt + 6)..]);
            case "stick":
                var s = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return s.Length == 2 && TryNumber(s[0], out var hv) && TryNumber(s[1], out var vv) && Math.Abs(hv) <= 1 && Math.Abs(vv) <= 1
                    ? new ScriptEvent(time, ScriptEventKind.Stick, Horizontal: (float)hv, Vertical: (float)vv)
                    : null;
            case "pad":
                var p = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return p.Length is 1 or 2 && PadNames.TryGetValue(p[0], out var button) && TryPad(p, 1, out var pad)
                    ? new ScriptEvent(time, ScriptEventKind.Pad, Button: button, Pad: pad)
                    : null;
            case "padhold":
                var ph = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return ph.Length is 2 or 3 && PadNames.TryGetValue(ph[0], out var heldButton) && TryNumber(ph[1], out var held2) && held2 >= 0
                    && TryPad(ph, 2, out var heldPad)
                    ? new ScriptEvent(time, ScriptEventKind.PadHold, Button: heldButton, Duration: held2, Pad: heldPad)
                    : null;
            case "padstick":
                var ps = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return ps.Length is 2 or 3 && TryNumber(ps[0], out var ph2) && TryNumber(ps[1], out var pv2) && Math.Abs(ph2) <= 1 && Math.Abs(pv2) <= 1
                    && TryPad(ps, 2, out var stickPad)
                    ? new ScriptEvent(time, ScriptEventKind.PadStick, Horizontal: (float)ph2, Vertical: (float)pv2, Pad: stickPad)
                    : null;
            default:
                return null;
        }
    }

    // The pad's number as a script writes it, from 1; the first pad when left out.
    private static bool TryPad(string[] parts, int at, out int pad)
    {
        pad = 0;
        if (parts.Length <= at)
        {
            return true;
        }
        if (!int.TryParse(parts[at], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > InputState.MaxPads)
        {
            return false;
        }
        pad = n - 1;
        return true;
    }

    private static bool TryNumber(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}

/// <summary>What a script line does.</summary>
public enum ScriptEventKind
{
    /// <summary>A key press.</summary>
    Key,

    /// <summary>A key held for a duration.</summary>
    Hold,

    /// <summary>A UI button press, by object or handler name.</summary>
    Click,

    /// <summary>Text input.</summary>
    Type,

    /// <summary>Joystick values.</summary>
    Stick,

    /// <summary>A gamepad button press.</summary>
    Pad,

    /// <summary>A gamepad button held for a duration.</summary>
    PadHold,

    /// <summary>A gamepad's left stick.</summary>
    PadStick,
}

/// <summary>One line of an input script.</summary>
public sealed record ScriptEvent(double Time, ScriptEventKind Kind, Key Key = Key.Space, string Text = "", double Duration = 0, float Horizontal = 0, float Vertical = 0,
    PadButton Button = PadButton.South, int Pad = 0);

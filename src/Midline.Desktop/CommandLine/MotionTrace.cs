using System.Globalization;
using Midline.Engine.Core;
using Midline.Game.Players;

namespace Midline.Desktop.CommandLine;

/// <summary>
/// --trace-motion FILE: every frame, where each character is drawn, stamped with the machine's clock, so that runs on
/// one machine (in network namespaces too) can be laid side by side: which device steers it, and where the others
/// show it at the same moment.
/// </summary>
public sealed class MotionTrace : IDisposable
{
    private readonly StreamWriter _writer;

    /// <summary>Opens the trace file; one line a character a frame: unix ms, game seconds, scene, name, drawn x, drawn y, steered here (1/0).</summary>
    public MotionTrace(string path)
    {
        _writer = new StreamWriter(path) { AutoFlush = false };
        _writer.WriteLine("ms,t,scene,name,x,y,here");
    }

    /// <summary>Writes the characters of the host's scene as they are drawn now.</summary>
    public void Write(GameHost host)
    {
        if (host.Scene is not { } scene)
        {
            return;
        }
        var ms = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        foreach (var c in scene.FindComponents<CharacterBody>())
        {
            var at = c.gameObject.DrawnPosition;
            var here = c is Game.Online.IRoomCharacter room && room.Control.SteersHere;
            _writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ms:F2},{host.Clock.Time:F4},{scene.Name},{c.gameObject.Name},{at.X:F4},{at.Y:F4},{(here ? 1 : 0)}"));
        }
    }

    /// <inheritdoc />
    public void Dispose() => _writer.Dispose();
}

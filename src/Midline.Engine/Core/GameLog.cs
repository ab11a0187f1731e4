namespace Midline.Engine.Core;

/// <summary>The host's diagnostic log. Lines go to an optional writer and are kept for tests.</summary>
public sealed class GameLog
{
    private readonly List<string> _lines = new();

    /// <summary>Where lines are also written; null keeps them in memory only.</summary>
    public TextWriter? Writer { get; set; }

    /// <summary>The lines logged so far (the most recent few thousand).</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Logs a line.</summary>
    public void Info(string line) => Add(line);

    /// <summary>Logs an error line.</summary>
    public void Error(string line) => Add("error: " + line);

    private void Add(string line)
    {
        if (_lines.Count > 5000)
        {
            _lines.RemoveRange(0, 2500);
        }
        _lines.Add(line);
        Writer?.WriteLine(line);
    }
}

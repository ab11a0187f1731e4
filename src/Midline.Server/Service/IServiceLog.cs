namespace Midline.Server.Service;

/// <summary>Where the service writes its log lines (joins, leaves, master changes, refusals).</summary>
public interface IServiceLog
{
    /// <summary>Writes one line.</summary>
    void Write(string line);
}

/// <summary>A log that keeps nothing.</summary>
public sealed class NullServiceLog : IServiceLog
{
    /// <inheritdoc />
    public void Write(string line)
    {
    }
}

/// <summary>A log written to a text writer, one time-stamped line each.</summary>
public sealed class TextServiceLog(TextWriter writer) : IServiceLog
{
    private readonly Lock _gate = new();

    /// <inheritdoc />
    public void Write(string line)
    {
        lock (_gate)
        {
            writer.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}");
            writer.Flush();
        }
    }
}

using System.Text;

namespace Midline.Server.Operations;

/// <summary>
/// Standard output as the log's last step: whole lines, each written and flushed at once. A line the system cannot
/// take (a full disk under a redirected log, a closed pipe) is dropped and counted, and the server plays on: a log
/// must never be what ends the rooms.
/// </summary>
internal sealed class LogSink(Stream output) : TextWriter
{
    private readonly Lock _gate = new();
    private readonly StringBuilder _line = new();
    private long _dropped;

    /// <summary>Lines the output refused, since the start.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <inheritdoc />
    public override Encoding Encoding => Encoding.UTF8;

    /// <inheritdoc />
    public override void Write(char value)
    {
        lock (_gate)
        {
            _line.Append(value);
            if (value == '\n')
            {
                Emit();
            }
        }
    }

    /// <inheritdoc />
    public override void Write(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return;
        }

        lock (_gate)
        {
            _line.Append(value);
            if (value.Contains('\n', StringComparison.Ordinal))
            {
                Emit();
            }
        }
    }

    /// <inheritdoc />
    public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));

    /// <inheritdoc />
    public override void WriteLine(string? value) => Write((value ?? "") + "\n");

    /// <inheritdoc />
    public override void WriteLine() => Write('\n');

    // Everything up to the last line break goes out in one write; a part line waits for its end.
    private void Emit()
    {
        var text = _line.ToString();
        var end = text.LastIndexOf('\n') + 1;
        _line.Remove(0, end);
        var lines = text.AsSpan(0, end).Count('\n');
        try
        {
            output.Write(Encoding.UTF8.GetBytes(text, 0, end));
            output.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or NotSupportedException)
        {
            Interlocked.Add(ref _dropped, lines);
        }
    }
}

using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Logging.Console;
using Midline.Server.Service;

namespace Midline.Server.Operations;

/// <summary>
/// The server's log through Microsoft.Extensions.Logging's console logger: one line a message with its time (UTC) and
/// level, or with <c>--log-format json</c> the logger's own JSON formatter, one object a line, for a log shipper. The
/// logger writes on a thread of its own from a bounded queue that drops rather than waits, so a slow or stuck output
/// never holds a socket's thread.
/// </summary>
internal sealed class ServerLog : IServiceLog, IDisposable
{
    /// <summary>The category every line carries (the JSON's "Category").</summary>
    public const string Category = "midline-server";

    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;

    public ServerLog(LogFormat format)
    {
        _factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddConsoleFormatter<LineFormatter, ConsoleFormatterOptions>();
            builder.AddJsonConsole(o =>
            {
                o.UseUtcTimestamp = true;
                o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
                o.JsonWriterOptions = new System.Text.Json.JsonWriterOptions { Indented = false };
            });
            builder.AddConsole(o =>
            {
                o.FormatterName = format == LogFormat.Json ? ConsoleFormatterNames.Json : LineFormatter.FormatterName;
                o.QueueFullMode = ConsoleLoggerQueueFullMode.DropWrite;
                o.MaxQueueLength = 20_000;
            });
        });
        _logger = _factory.CreateLogger(Category);
    }

    /// <summary>A line of the service, at the level its words say.</summary>
    public void Write(string line) => Log(LevelOf(line), line);

    /// <summary>Something the operator should act on.</summary>
    public void Warn(string line) => Log(LogLevel.Warning, line);

    /// <summary>A line at information level.</summary>
    public void Info(string line) => Log(LogLevel.Information, line);

    // The line is the state itself, never a message template: a brace in a nick name or a room code stays as it is,
    // and the JSON carries the text once, as "Message".
    private void Log(LogLevel level, string line) => _logger.Log(level, default, line, null, static (text, _) => text);

    /// <summary>Writes out what is queued, then stops.</summary>
    public void Dispose() => _factory.Dispose();

    // The service writes plain sentences; refusals and troubles with the directory are what an operator filters for.
    internal static LogLevel LevelOf(string line) =>
        line.Contains("error", StringComparison.Ordinal) ? LogLevel.Error
        : line.StartsWith("refused", StringComparison.Ordinal) || line.Contains(" refused", StringComparison.Ordinal)
          || line.Contains("unreachable", StringComparison.Ordinal) || line.Contains("suppressed", StringComparison.Ordinal)
          || line.StartsWith("network library", StringComparison.Ordinal) ? LogLevel.Warning
        : LogLevel.Information;

    /// <summary>One line: the time in UTC to the millisecond, the level, the text.</summary>
    internal sealed class LineFormatter : ConsoleFormatter
    {
        public const string FormatterName = "midline";

        public LineFormatter()
            : base(FormatterName)
        {
        }

        public override void Write<TState>(in LogEntry<TState> logEntry, IExternalScopeProvider? scopeProvider, TextWriter textWriter)
        {
            var message = logEntry.Formatter(logEntry.State, logEntry.Exception);
            var level = logEntry.LogLevel switch
            {
                LogLevel.Trace => "trce",
                LogLevel.Debug => "dbug",
                LogLevel.Information => "info",
                LogLevel.Warning => "warn",
                LogLevel.Error => "fail",
                _ => "crit",
            };
            textWriter.Write($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}\n");
        }
    }
}

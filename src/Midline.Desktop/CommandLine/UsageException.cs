namespace Midline.Desktop.CommandLine;

/// <summary>A command line the program refuses: the message is the one line printed on stderr.</summary>
public sealed class UsageException(string message) : Exception(message);

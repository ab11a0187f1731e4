namespace Midline.Desktop.CommandLine;

/// <summary>The window was asked for and there is no display to open it on; the message says why, in one line.</summary>
public sealed class NoDisplayException(string message) : Exception(message);

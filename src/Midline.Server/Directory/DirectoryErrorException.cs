namespace Midline.Server.Directory;

/// <summary>
/// The store answered a call with an error (a fault in a script, a key of another type, a store out of memory): it is
/// reachable, so only this call is decided on this server alone.
/// </summary>
public sealed class DirectoryErrorException(string message, Exception? inner = null) : DirectoryException(message, inner);

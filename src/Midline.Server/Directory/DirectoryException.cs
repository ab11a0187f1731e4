namespace Midline.Server.Directory;

/// <summary>A call to the shared directory failed; the caller then decides on this server alone.</summary>
public abstract class DirectoryException(string message, Exception? inner = null) : Exception(message, inner);

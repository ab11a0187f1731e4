namespace Midline.Net.Protocol;

/// <summary>A message that is truncated, malformed or carries a value it may not carry.</summary>
public sealed class NetProtocolException : Exception
{
    /// <summary>Creates the exception with a short reason.</summary>
    public NetProtocolException(string message)
        : base(message)
    {
    }
}

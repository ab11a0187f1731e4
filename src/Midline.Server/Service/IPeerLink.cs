using Midline.Net.Transport;

namespace Midline.Server.Service;

/// <summary>The service's side of one connection, provided by a transport.</summary>
public interface IPeerLink
{
    /// <summary>Where the connection comes from, for the log.</summary>
    string Description { get; }

    /// <summary>The address the connection comes from, without its port: connections per address are capped.</summary>
    string Address { get; }

    /// <summary>Sends one message to the device; sequenced messages are sequenced per <paramref name="sequence"/>.</summary>
    void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0);

    /// <summary>Ends the connection from the service's side.</summary>
    void Disconnect();
}

using Midline.Engine.Net.Transport;

namespace Midline.Server.Service;

/// <summary>The service's side of one connection, provided by a transport.</summary>
public interface IPeerLink
{
    /// <summary>Where the connection comes from, for the log.</summary>
    string Description { get; }

    /// <summary>Sends one message to the device.</summary>
    void Send(ReadOnlySpan<byte> message, NetDelivery delivery);

    /// <summary>Ends the connection from the service's side.</summary>
    void Disconnect();
}

namespace Midline.Net.Transport;

/// <summary>Opens connections to one room service with its stored settings (address, key).</summary>
public interface INetConnector
{
    /// <summary>Starts connecting; the outcome arrives through <see cref="INetConnection.Poll"/>.</summary>
    INetConnection Connect();

    /// <summary>
    /// Starts connecting to another port of the same service, where it sent this device (same address and key).
    /// A connector to a service of one port connects as usual.
    /// </summary>
    INetConnection Connect(int port) => Connect();

    /// <summary>
    /// Starts connecting to another server of the same service, where it sent this device (same key). A connector
    /// that knows one server only connects to the port on its own host.
    /// </summary>
    INetConnection Connect(string host, int port) => Connect(port);
}

using Midline.Net.Transport;

namespace Midline.Tests.Net;

/// <summary>
/// A device's link that a test can cut: while cut, nothing it sends leaves and nothing sent to it arrives, on its
/// open connections and on any it opens meanwhile, as with a pulled cable.
/// </summary>
internal sealed class CuttableConnector(INetConnector inner) : INetConnector
{
    public bool Cut { get; set; }

    public INetConnection Connect() => new Link(this, inner.Connect());

    public INetConnection Connect(int port) => new Link(this, inner.Connect(port));

    private sealed class Link(CuttableConnector owner, INetConnection inner) : INetConnection
    {
        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            if (!owner.Cut)
            {
                inner.Send(message, delivery, sequence);
            }
        }

        public void Flush() => inner.Flush();

        public void Poll(INetConnectionHandler handler)
        {
            if (!owner.Cut)
            {
                inner.Poll(handler);
            }
        }

        public void Disconnect()
        {
            // A device that gives up on a cut link cannot tell the service so.
            if (!owner.Cut)
            {
                inner.Disconnect();
            }
        }

        public void Dispose() => Disconnect();
    }
}

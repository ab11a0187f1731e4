using Midline.Net.Transport;

namespace Midline.NetBench;

/// <summary>
/// A device's link with a delay each way, jitter and loss, on a clock the bench moves: sequenced and unreliable
/// messages may be lost (and a sequenced one older than the newest of its object that arrived is dropped, as the
/// transport does), reliable ones arrive once and in order, a lost one late by a resend.
/// </summary>
internal sealed class LaggedConnector(INetConnector inner, TimeProvider time, LinkSettings link, int seed) : INetConnector
{
    private readonly Random _random = new(seed);

    public INetConnection Connect() => new Link(this, inner.Connect());

    public INetConnection Connect(int port) => new Link(this, inner.Connect(port));

    private double Now => time.GetElapsedTime(0).TotalSeconds;

    private double Delay() => (link.DelayMs + ((_random.NextDouble() * 2) - 1) * link.JitterMs) / 1000.0;

    private sealed class Link(LaggedConnector owner, INetConnection inner) : INetConnection, INetConnectionHandler
    {
        private readonly List<(double At, long Order, Action<INetConnectionHandler> Deliver)> _inbound = [];
        private readonly List<(double At, long Order, byte[] Message, NetDelivery Delivery, int Sequence)> _outbound = [];
        private readonly Dictionary<int, double> _newestSentIn = [];
        private readonly Dictionary<int, double> _newestSentOut = [];
        private double _lastReliableIn;
        private double _lastReliableOut;
        private long _order;

        public void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0)
        {
            if (owner.Schedule(delivery, ref _lastReliableOut) is { } at)
            {
                _outbound.Add((at, _order++, message.ToArray(), delivery, sequence));
            }
        }

        public void Flush()
        {
        }

        public void Poll(INetConnectionHandler handler)
        {
            var now = owner.Now;
            foreach (var m in _outbound.Where(m => m.At <= now).OrderBy(m => m.At).ThenBy(m => m.Order).ToList())
            {
                _outbound.Remove(m);
                if (m.Delivery != NetDelivery.Sequenced || Newest(_newestSentOut, m.Sequence, m.Order))
                {
                    inner.Send(m.Message, m.Delivery, m.Sequence);
                }
            }

            inner.Poll(this);
            foreach (var e in _inbound.Where(e => e.At <= now).OrderBy(e => e.At).ThenBy(e => e.Order).ToList())
            {
                _inbound.Remove(e);
                e.Deliver(handler);
            }
        }

        public void Disconnect() => inner.Disconnect();

        public void Dispose() => inner.Dispose();

        void INetConnectionHandler.OnTransportConnected() =>
            _inbound.Add((owner.Now + owner.Delay(), _order++, h => h.OnTransportConnected()));

        void INetConnectionHandler.OnTransportMessage(ReadOnlySpan<byte> message)
        {
            var copy = message.ToArray();

            // The service's relayed streams: [type 77][sender][view id]...; everything else travels reliably or as a probe.
            var delivery = copy[0] == 77 ? NetDelivery.Sequenced : copy[0] == 79 ? NetDelivery.Unreliable : NetDelivery.ReliableOrdered;
            if (owner.Schedule(delivery, ref _lastReliableIn) is not { } at)
            {
                return;
            }

            var order = _order++;
            var view = delivery == NetDelivery.Sequenced ? BitConverter.ToInt32(copy, 5) : 0;
            _inbound.Add((at, order, h =>
            {
                if (delivery != NetDelivery.Sequenced || Newest(_newestSentIn, view, order))
                {
                    h.OnTransportMessage(copy);
                }
            }
            ));
        }

        void INetConnectionHandler.OnTransportDisconnected(NetDisconnectReason reason) =>
            _inbound.Add((owner.Now + owner.Delay(), _order++, h => h.OnTransportDisconnected(reason)));

        // An older message of an object than one already delivered is dropped, as a sequenced channel does.
        private static bool Newest(Dictionary<int, double> newest, int key, long order)
        {
            if (newest.TryGetValue(key, out var seen) && seen > order)
            {
                return false;
            }

            newest[key] = order;
            return true;
        }
    }

    /// <returns>When the message arrives; null when it is lost.</returns>
    private double? Schedule(NetDelivery delivery, ref double lastReliable)
    {
        var at = Now + Delay();
        var lost = _random.NextDouble() < link.Loss;
        if (delivery != NetDelivery.ReliableOrdered)
        {
            return lost ? null : at;
        }

        // A lost reliable message comes with the resend a round trip later; none overtakes an earlier one.
        if (lost)
        {
            at += 2 * link.DelayMs / 1000.0;
        }

        lastReliable = Math.Max(lastReliable, at);
        return lastReliable;
    }
}

/// <summary>One way's delay and jitter in milliseconds, and the share of datagrams lost.</summary>
internal sealed record LinkSettings(double DelayMs, double JitterMs, double Loss)
{
    public override string ToString() =>
        Loss > 0 ? $"{DelayMs:0} ± {JitterMs:0} ms, {Loss:P0} loss" : JitterMs > 0 ? $"{DelayMs:0} ± {JitterMs:0} ms" : $"{DelayMs:0} ms";
}

using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>
/// The fragmented messages one peer has begun. The library holds every part it receives until its message is whole,
/// for as long as the peer stays; this ledger lets through only parts that keep that bounded: a few messages at a time,
/// each part where an honest sender puts it (the parts of one message go out one after another), and none past the
/// server's cap. A message left incomplete for longer than an honest device ever leaves one marks the peer.
/// </summary>
internal sealed class FragmentLedger(FragmentBudget budget)
{
    /// <summary>What the library spends on one held part: a receive buffer of its largest packet, and a little more.</summary>
    public const int PartBytes = 1500;

    /// <summary>Messages one peer may have begun at once: the reliable window holds fewer than four of the largest.</summary>
    public const int MostPending = 4;

    private const int RecentKept = 16;
    private const int SequenceSpan = 32768;

    private readonly Dictionary<ushort, Pending> _pending = [];
    private readonly Queue<(ushort Id, int First, ushort Total)> _recent = new();

    /// <summary>Bytes this peer has held for it now.</summary>
    public long Held { get; private set; }

    /// <summary>Whether a part may go on to the library.</summary>
    public bool Admit(ushort sequence, ushort id, ushort part, ushort total, double now)
    {
        if (total == 0 || total > UdpChannels.MaxFragments || part >= total)
        {
            return false;
        }

        var first = (sequence - part + SequenceSpan) % SequenceSpan;
        if (_pending.TryGetValue(id, out var pending))
        {
            if (pending.Total != total || pending.First != first)
            {
                return false;
            }
        }
        else if (_recent.Contains((id, first, total)))
        {
            // A part sent again because its acknowledgement was lost: the library knows it for a duplicate.
            return true;
        }
        else
        {
            if (_pending.Count >= MostPending)
            {
                return false;
            }

            pending = new Pending(total, first, now);
        }

        var bit = 1u << part;
        if ((pending.Mask & bit) != 0)
        {
            return true;
        }

        if (!budget.TryTake(PartBytes))
        {
            return false;
        }

        Held += PartBytes;
        pending.Mask |= bit;
        pending.Held += PartBytes;
        _pending[id] = pending;
        if (pending.Mask == (1u << total) - 1)
        {
            _pending.Remove(id);
            Give(pending.Held);
            _recent.Enqueue((id, first, total));
            if (_recent.Count > RecentKept)
            {
                _recent.Dequeue();
            }
        }

        return true;
    }

    /// <summary>True if a message has been incomplete since before <paramref name="since"/>.</summary>
    public bool HasStale(double since) => _pending.Values.Any(p => p.Since < since);

    /// <summary>The peer is gone: what it held is free.</summary>
    public void Release()
    {
        Give(Held);
        _pending.Clear();
    }

    private void Give(long bytes)
    {
        Held -= bytes;
        budget.Give(bytes);
    }

    private sealed class Pending(ushort total, int first, double since)
    {
        public ushort Total { get; } = total;

        public int First { get; } = first;

        public double Since { get; } = since;

        public uint Mask { get; set; }

        public long Held { get; set; }
    }
}

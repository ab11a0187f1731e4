using System.Buffers.Binary;
using Midline.Net.Sealing;
using Midline.Net.Udp;

namespace Midline.Net.Door;

/// <summary>
/// The state streams a shard relays to one peer in one turn, as one message of ours: each stream with its channel
/// and its number on that channel, so that the device drops one older than what it has taken on the channel, as a
/// sequenced channel does. One message a peer and turn, sent at once past the library's channels: through them, every
/// relayed stream took a pooled packet, a channel queue and a channel turn, and waited for the library's next turn.
/// </summary>
internal sealed class StreamBatch
{
    /// <summary>Bytes before each stream: its channel, its number and its length.</summary>
    public const int EntryHeader = 5;

    /// <summary>The channel of messages that may come in any order (clock probes): never dropped as older.</summary>
    public const byte UnsequencedChannel = 0;

    /// <summary>Numbers run modulo this, as the library's sequences do.</summary>
    private const int SequenceSpace = 32768;

    private readonly ushort[] _sequences = new ushort[UdpChannels.Count];
    private byte[] _buffer = new byte[256];
    private int _length;

    /// <summary>Whether anything waits to be sent.</summary>
    public bool Pending => _length > 0;

    /// <summary>Whether a stream of <paramref name="messageBytes"/> still fits a message of at most <paramref name="most"/> bytes with what waits.</summary>
    public bool Fits(int messageBytes, int most) => _length == 0 || _length + EntryHeader + messageBytes <= most;

    /// <summary>Adds a stream of <paramref name="channel"/>.</summary>
    public void Add(ReadOnlySpan<byte> message, byte channel)
    {
        if (_buffer.Length < _length + EntryHeader + message.Length)
        {
            Array.Resize(ref _buffer, Math.Max(2 * _buffer.Length, _length + EntryHeader + message.Length));
        }

        var sequence = _sequences[channel] = (ushort)((_sequences[channel] + 1) % SequenceSpace);
        var at = _buffer.AsSpan(_length);
        at[0] = channel;
        BinaryPrimitives.WriteUInt16LittleEndian(at[1..], sequence);
        BinaryPrimitives.WriteUInt16LittleEndian(at[3..], (ushort)message.Length);
        message.CopyTo(at[EntryHeader..]);
        _length += EntryHeader + message.Length;
    }

    /// <summary>What waits, as one message; nothing waits after it.</summary>
    public ReadOnlySpan<byte> Take()
    {
        var length = _length;
        _length = 0;
        return _buffer.AsSpan(0, length);
    }

    /// <summary>A device's side: the newest number taken on each channel.</summary>
    public sealed class Reader
    {
        private readonly int[] _newest = Enumerable.Repeat(-1, UdpChannels.Count).ToArray();

        /// <summary>
        /// Hands each stream of <paramref name="batch"/> that is newer than what its channel has taken to
        /// <paramref name="deliver"/>; false (and nothing more delivered) at the first malformed entry.
        /// </summary>
        public bool Read(ReadOnlySpan<byte> batch, MessageHandler deliver)
        {
            while (batch.Length > 0)
            {
                if (batch.Length < EntryHeader)
                {
                    return false;
                }

                var channel = batch[0];
                var sequence = BinaryPrimitives.ReadUInt16LittleEndian(batch[1..]);
                var length = BinaryPrimitives.ReadUInt16LittleEndian(batch[3..]);
                if (channel >= UdpChannels.Count || sequence >= SequenceSpace || batch.Length < EntryHeader + length)
                {
                    return false;
                }

                var newest = _newest[channel];
                if (channel == UnsequencedChannel)
                {
                    deliver(batch.Slice(EntryHeader, length));
                }
                else if (newest < 0 || Newer(sequence, newest))
                {
                    _newest[channel] = sequence;
                    deliver(batch.Slice(EntryHeader, length));
                }

                batch = batch[(EntryHeader + length)..];
            }

            return true;
        }

        private static bool Newer(int sequence, int than)
        {
            var ahead = (sequence - than + SequenceSpace) % SequenceSpace;
            return ahead != 0 && ahead < SequenceSpace / 2;
        }
    }

    /// <summary>Takes one stream; the span is valid only during the call.</summary>
    public delegate void MessageHandler(ReadOnlySpan<byte> message);
}

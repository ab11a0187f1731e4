using System.Buffers.Binary;
using System.Security.Cryptography;
using Midline.Net.Door;
using Midline.Net.Udp;

namespace Midline.Net.Sealing;

/// <summary>
/// One connection's sealing, for one side of it: every datagram it sends is encrypted and authenticated with AES-GCM
/// under that side's key, with the nonce taken from a counter that only counts up, and every datagram it takes in must
/// open under the other side's key with a counter not seen before (a sliding window takes late datagrams once). The
/// counter and the tag ride after the ciphertext: a sealed datagram is the plaintext's length plus
/// <see cref="Overhead"/> bytes, and nothing of it is readable.
/// </summary>
internal sealed class SealSession : IDisposable
{
    /// <summary>Bytes a sealed datagram has beyond its plaintext: the counter and the tag.</summary>
    public const int Overhead = CounterBytes + TagBytes;

    private const int CounterBytes = 8;
    private const int TagBytes = 16;
    private const int NonceBytes = 12;

    /// <summary>How far behind the newest counter a datagram may arrive and still be taken (once).</summary>
    private const int Window = 64;

    private readonly AesGcm _send;
    private readonly AesGcm _receive;
    private readonly Lock _sending = new();
    private readonly Lock _receiving = new();
    private ulong _sent;
    private ulong _newest;
    private ulong _seen;

    /// <summary>A side that seals with <paramref name="sendKey"/> and opens with <paramref name="receiveKey"/>.</summary>
    public SealSession(ReadOnlySpan<byte> sendKey, ReadOnlySpan<byte> receiveKey)
    {
        _send = new AesGcm(sendKey, TagBytes);
        _receive = new AesGcm(receiveKey, TagBytes);
    }

    /// <summary>True once a datagram of the other side has opened: it holds the keys too.</summary>
    public bool Confirmed { get; private set; }

    /// <summary>Datagrams that did not open, or opened a second time, and were dropped.</summary>
    public long Rejected { get; private set; }

    /// <summary>
    /// Seals the <paramref name="length"/> bytes at <paramref name="offset"/> in place; the buffer holds
    /// <see cref="Overhead"/> bytes more after them. Returns the sealed length.
    /// </summary>
    public int Seal(byte[] data, int offset, int length)
    {
        Span<byte> nonce = stackalloc byte[NonceBytes];
        var text = data.AsSpan(offset, length);
        var trailer = data.AsSpan(offset + length, Overhead);
        lock (_sending)
        {
            var counter = ++_sent;
            BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
            BinaryPrimitives.WriteUInt64LittleEndian(trailer, counter);
            _send.Encrypt(nonce, text, text, trailer[CounterBytes..]);
        }

        return length + Overhead;
    }

    /// <summary>
    /// Opens a sealed datagram in place: its plaintext's length, or -1 (and the datagram is to be dropped) if it was
    /// not sealed under this connection's key, was changed, or was taken once already.
    /// </summary>
    public int Open(byte[] data, int offset, int length)
    {
        var text = length - Overhead;
        if (text < 0)
        {
            Rejected++;
            return -1;
        }

        var trailer = data.AsSpan(offset + text, Overhead);
        var counter = BinaryPrimitives.ReadUInt64LittleEndian(trailer);
        Span<byte> nonce = stackalloc byte[NonceBytes];
        BinaryPrimitives.WriteUInt64LittleEndian(nonce[4..], counter);
        lock (_receiving)
        {
            if (counter == 0 || Seen(counter))
            {
                Rejected++;
                return -1;
            }

            var span = data.AsSpan(offset, text);
            try
            {
                _receive.Decrypt(nonce, span, trailer[CounterBytes..], span);
            }
            catch (AuthenticationTagMismatchException)
            {
                Rejected++;
                return -1;
            }

            Mark(counter);
            Confirmed = true;
        }

        return text;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        _send.Dispose();
        _receive.Dispose();
    }

    private bool Seen(ulong counter) => counter <= _newest && (_newest - counter >= Window || (_seen & (1UL << (int)(_newest - counter))) != 0);

    private void Mark(ulong counter)
    {
        if (counter > _newest)
        {
            var shift = counter - _newest;
            _seen = shift >= Window ? 0 : _seen << (int)shift;
            _newest = counter;
        }

        _seen |= 1UL << (int)(_newest - counter);
    }
}

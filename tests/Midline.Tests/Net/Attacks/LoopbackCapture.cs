using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Midline.Tests.Net.Attacks;

/// <summary>
/// Every UDP datagram this machine takes in on 127.0.0.0/8, as someone on the path sees them: a raw socket (root
/// only) gets a copy of each with its addresses, both ways on loopback.
/// </summary>
internal sealed class LoopbackCapture : IDisposable
{
    private readonly Socket _socket;
    private readonly Thread _reader;
    private readonly List<(IPEndPoint From, IPEndPoint To, byte[] Payload)> _datagrams = [];
    private volatile bool _stopped;

    public LoopbackCapture()
    {
        _socket = new Socket(AddressFamily.InterNetwork, SocketType.Raw, ProtocolType.Udp) { ReceiveTimeout = 200, ReceiveBufferSize = 8 << 20 };
        _socket.Bind(new IPEndPoint(IPAddress.Any, 0));
        _reader = new Thread(Read) { IsBackground = true, Name = "capture" };
        _reader.Start();
    }

    /// <summary>What was captured so far.</summary>
    public List<(IPEndPoint From, IPEndPoint To, byte[] Payload)> Datagrams
    {
        get
        {
            lock (_datagrams)
            {
                return [.. _datagrams];
            }
        }
    }

    public void Dispose()
    {
        _stopped = true;
        _reader.Join();
        _socket.Dispose();
    }

    private void Read()
    {
        var buffer = new byte[65536];
        while (!_stopped)
        {
            int length;
            try
            {
                length = _socket.Receive(buffer);
            }
            catch (SocketException)
            {
                continue;
            }

            var header = (buffer[0] & 0xF) * 4;
            if (length < header + 8 || buffer[9] != 17)
            {
                continue;
            }

            var from = new IPEndPoint(new IPAddress(buffer.AsSpan(12, 4)), BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(header)));
            var to = new IPEndPoint(new IPAddress(buffer.AsSpan(16, 4)), BinaryPrimitives.ReadUInt16BigEndian(buffer.AsSpan(header + 2)));
            if (IPAddress.IsLoopback(from.Address))
            {
                lock (_datagrams)
                {
                    _datagrams.Add((from, to, buffer.AsSpan(header + 8, length - header - 8).ToArray()));
                }
            }
        }
    }
}

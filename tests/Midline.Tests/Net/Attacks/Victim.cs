using System.Net;
using System.Net.Sockets;

namespace Midline.Tests.Net.Attacks;

/// <summary>A socket on a loopback address that only counts what arrives: the one a forger writes on his datagrams.</summary>
internal sealed class Victim : IDisposable
{
    private readonly UdpClient _socket;
    private readonly Thread _reader;
    private long _received;

    public Victim(IPAddress address)
    {
        _socket = new UdpClient(new IPEndPoint(address, 0));
        EndPoint = (IPEndPoint)_socket.Client.LocalEndPoint!;
        _reader = new Thread(Read) { IsBackground = true, Name = "victim" };
        _reader.Start();
    }

    public IPEndPoint EndPoint { get; }

    /// <summary>Bytes of payload that reached the victim.</summary>
    public long Received => Interlocked.Read(ref _received);

    public void Dispose()
    {
        _socket.Dispose();
        _reader.Join();
    }

    private void Read()
    {
        var from = new IPEndPoint(IPAddress.Any, 0);
        try
        {
            while (true)
            {
                Interlocked.Add(ref _received, _socket.Receive(ref from).Length);
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
    }
}

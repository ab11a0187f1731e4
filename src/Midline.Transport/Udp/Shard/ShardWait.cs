using System.Runtime.InteropServices;

namespace Midline.Net.Door;

/// <summary>
/// How a shard waits for its next datagram where the system lets it: on the socket itself. The library opens its UDP
/// socket on the port it reports and offers no way to wait on it in manual mode; on Linux the shard finds that socket
/// among the process's own descriptors by the port it is bound to (getsockname), and waits on it with poll(2) until a
/// datagram arrives or its next timer is due, as a server on its own socket does. It reads nothing from the socket
/// and changes one option: the kernel's receive buffer, widened to <see cref="ReceiveBufferBytes"/> (within
/// net.core.rmem_max), which the library fixes at 1 MB, so that a burst waits in the kernel instead of being
/// dropped there. Where the socket cannot be found (another system, or the library no longer keeps one socket on its
/// port), <see cref="Find"/> gives null and the shard naps instead (<see cref="ShardNap"/>).
/// </summary>
internal sealed partial class ShardWait
{
    /// <summary>The receive buffer each shard's socket asks the kernel for.</summary>
    public const int ReceiveBufferBytes = 16 * 1024 * 1024;

    private const short AfInet = 2;
    private const short AfInet6 = 10;
    private const int SolSocket = 1;
    private const int SoReceiveBuffer = 8;
    private const int SoType = 3;
    private const int SockDatagram = 2;
    private const short PollIn = 1;

    private readonly PollFd[] _sockets;

    private ShardWait(int[] sockets, int port)
    {
        _sockets = [.. sockets.Select(fd => new PollFd { Fd = fd, Events = PollIn })];
        Port = port;
    }

    /// <summary>The port whose sockets this waits on.</summary>
    public int Port { get; }

    /// <summary>What the kernel gave each socket for its receive buffer, bytes (it counts its own bookkeeping in it).</summary>
    public IReadOnlyList<int> ReceiveBuffers => [.. _sockets.Select(s => ReceiveBuffer(s.Fd))];

    /// <summary>
    /// The wait on this process's UDP sockets bound to <paramref name="port"/>, their receive buffers widened; null
    /// where the system has no such view of them (anything but Linux) or none is found.
    /// </summary>
    public static ShardWait? Find(int port)
    {
        if (!OperatingSystem.IsLinux() || port <= 0)
        {
            return null;
        }

        var found = new List<int>();
        try
        {
            foreach (var entry in Directory.EnumerateFiles("/proc/self/fd"))
            {
                if (int.TryParse(Path.GetFileName(entry), out var fd) && BoundPort(fd) == port
                    && new FileInfo(entry).LinkTarget is { } target && target.StartsWith("socket:", StringComparison.Ordinal))
                {
                    found.Add(fd);
                }
            }
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }

        if (found.Count == 0)
        {
            return null;
        }

        foreach (var fd in found)
        {
            var size = ReceiveBufferBytes;
            _ = SetOption(fd, SolSocket, SoReceiveBuffer, ref size, sizeof(int));
        }

        return new ShardWait([.. found], port);
    }

    /// <summary>
    /// Waits until a datagram waits on one of the sockets or <paramref name="microseconds"/> have passed; true if one
    /// does. A wait is whole milliseconds, rounded up, but a datagram ends it at once.
    /// </summary>
    public bool Wait(int microseconds)
    {
        var milliseconds = Math.Max(0, (microseconds + 999) / 1000);
        for (var i = 0; i < _sockets.Length; i++)
        {
            _sockets[i].Returned = 0;
        }

        unsafe
        {
            fixed (PollFd* sockets = _sockets)
            {
                return Poll(sockets, (nuint)_sockets.Length, milliseconds) > 0;
            }
        }
    }

    /// <summary>Whether the sockets found are still this port's (a descriptor closed and reused would not be).</summary>
    public bool StillBound() => _sockets.All(s => BoundPort(s.Fd) == Port);

    /// <summary>The port a socket descriptor is bound to (IPv4 or IPv6), or -1 if it is none.</summary>
    private static unsafe int BoundPort(int fd)
    {
        // Large enough for an IPv6 address (28 bytes); the family first, then the port in network order.
        var address = stackalloc byte[128];
        var length = 128;
        if (GetSocketName(fd, address, ref length) != 0 || length < 4)
        {
            return -1;
        }

        var family = *(short*)address;
        var type = 0;
        var size = sizeof(int);
        if (family is not (AfInet or AfInet6) || GetOption(fd, SolSocket, SoType, ref type, ref size) != 0 || type != SockDatagram)
        {
            return -1;
        }

        return (address[2] << 8) | address[3];
    }

    private static int ReceiveBuffer(int fd)
    {
        var size = 0;
        var length = sizeof(int);
        return GetOption(fd, SolSocket, SoReceiveBuffer, ref size, ref length) == 0 ? size : -1;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Returned;
    }

    [LibraryImport("libc", EntryPoint = "poll")]
    private static unsafe partial int Poll(PollFd* sockets, nuint count, int timeoutMilliseconds);

    [LibraryImport("libc", EntryPoint = "getsockname")]
    private static unsafe partial int GetSocketName(int fd, byte* address, ref int length);

    [LibraryImport("libc", EntryPoint = "setsockopt")]
    private static partial int SetOption(int fd, int level, int name, ref int value, int length);

    [LibraryImport("libc", EntryPoint = "getsockopt")]
    private static partial int GetOption(int fd, int level, int name, ref int value, ref int length);
}

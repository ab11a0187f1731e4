using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Midline.NetBench;

/// <summary>
/// Linux's readiness queue over many sockets: one wait returns only the sockets with something to read. A driver
/// thread of a thousand devices spent a quarter of its time in poll(), which visits every socket on every wait.
/// </summary>
internal sealed class Epoll : IDisposable
{
    private const int ControlAdd = 1;
    private const uint Readable = 0x001;

    // struct epoll_event is packed on x86-64 (12 bytes) and naturally aligned elsewhere (16 bytes).
    private static readonly int EventSize = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int DataOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 4 : 8;

    private readonly int _fd;
    private readonly IntPtr _events;
    private readonly int _capacity;

    public Epoll(int capacity)
    {
        _fd = Create(0);
        if (_fd < 0)
        {
            throw new InvalidOperationException($"epoll_create1 failed: {Marshal.GetLastPInvokeError()}");
        }

        _capacity = capacity;
        _events = Marshal.AllocHGlobal(EventSize * capacity);
    }

    /// <summary>Watches <paramref name="socket"/> for datagrams; a wait reports it as <paramref name="id"/>.</summary>
    public void Add(Socket socket, int id)
    {
        var ev = Marshal.AllocHGlobal(EventSize);
        try
        {
            Marshal.WriteInt32(ev, 0, unchecked((int)Readable));
            Marshal.WriteInt64(ev, DataOffset, id);
            if (Control(_fd, ControlAdd, (int)socket.Handle, ev) < 0)
            {
                throw new InvalidOperationException($"epoll_ctl failed: {Marshal.GetLastPInvokeError()}");
            }
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
        }
    }

    /// <summary>Waits up to <paramref name="milliseconds"/> and puts the ids of readable sockets in <paramref name="ready"/>.</summary>
    public void Wait(int milliseconds, List<int> ready)
    {
        ready.Clear();
        var count = WaitFor(_fd, _events, _capacity, milliseconds);
        for (var i = 0; i < count; i++)
        {
            ready.Add((int)Marshal.ReadInt64(_events, (i * EventSize) + DataOffset));
        }
    }

    public void Dispose()
    {
        Marshal.FreeHGlobal(_events);
        _ = Close(_fd);
    }

    [DllImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    private static extern int Create(int flags);

    [DllImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static extern int Control(int epfd, int op, int fd, IntPtr ev);

    [DllImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    private static extern int WaitFor(int epfd, IntPtr events, int maxEvents, int timeout);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);
}

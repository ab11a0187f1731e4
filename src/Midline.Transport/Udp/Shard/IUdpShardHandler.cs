using System.Net;
using Midline.Net.Transport;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

/// <summary>What a shard's door says to a connect request.</summary>
public enum UdpAdmission
{
    /// <summary>Let it in.</summary>
    Accepted,

    /// <summary>It has not shown that it receives at its address: it gets a challenge, no larger than its request.</summary>
    Challenge,

    /// <summary>It does not know the server's key: one small answer says so.</summary>
    WrongKey,

    /// <summary>The server holds as many connections as it takes.</summary>
    ServerFull,

    /// <summary>Answered nothing (too fast): an honest device asks again by itself.</summary>
    Ignored,
}

/// <summary>One connected device as a shard's service sees it.</summary>
public interface IUdpPeerLink
{
    /// <summary>Where the connection comes from, for the log.</summary>
    string Description { get; }

    /// <summary>The address the connection comes from, without its port.</summary>
    string Address { get; }

    /// <summary>Sends one message; sequenced messages are sequenced per <paramref name="sequence"/>.</summary>
    void Send(ReadOnlySpan<byte> message, NetDelivery delivery, int sequence = 0);

    /// <summary>Ends the connection from the server's side.</summary>
    void Disconnect();
}

/// <summary>
/// The room service behind one shard's socket, called from the shard's thread only: the door's decision, the
/// connections it opens and closes, what they send, and its timers.
/// </summary>
public interface IUdpShardHandler
{
    /// <summary>
    /// Decides a connect request from <paramref name="from"/>: <paramref name="knowsKey"/> if it proved that it knows
    /// the server's key, <paramref name="proven"/> if it showed the door's proof that it receives there.
    /// </summary>
    UdpAdmission Admit(IPEndPoint from, bool knowsKey, bool proven);

    /// <summary>Opens the service's side of a connection that was let in; what it returns comes back with every call about it.</summary>
    object Open(IUdpPeerLink link);

    /// <summary>One message of a connection; <paramref name="delivery"/> null for a way this protocol never sends.</summary>
    void Receive(object connection, ReadOnlySpan<byte> message, NetDelivery? delivery);

    /// <summary>A connection has gone.</summary>
    void Close(object connection);

    /// <summary>Lets a connection go that misbehaved below the service (it hoards fragments, it does not acknowledge).</summary>
    void Expel(object connection, string reason);

    /// <summary>The service's timers, every tenth of a second.</summary>
    void Tick();

    /// <summary>The server stops: tells every device; returns how many were told.</summary>
    int Stopping();
}

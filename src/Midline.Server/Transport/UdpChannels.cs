using LiteNetLib;
using Midline.Engine.Net.Protocol;
using Midline.Engine.Net.Transport;

namespace Midline.Server.Transport;

/// <summary>How each delivery maps onto LiteNetLib: reliable ordered on channel 0, sequenced streams spread over the rest by view id.</summary>
internal static class UdpChannels
{
    public const byte Count = 16;

    /// <summary>Bytes of one reliable fragment at the library's starting MTU (1024 less its headers).</summary>
    public const int FragmentBytes = 1000;

    /// <summary>
    /// Bounds the memory a fragmented reliable message may take. A reliable send over the bound is lost inside the
    /// library and stalls its channel, so it is made from the largest message either side sends.
    /// </summary>
    public const ushort MaxFragments = ((NetLimits.MaxServiceMessageBytes + FragmentBytes - 1) / FragmentBytes) + 2;

    /// <summary>How long a shard's thread waits for a datagram before it lets the library run its timers anyway.</summary>
    public const int IdleWaitMicroseconds = 1000;

    /// <summary>Most datagrams a shard takes in before it sends: a bound on how long one turn keeps replies waiting.</summary>
    public const int MostDatagramsPerTurn = 512;

    /// <summary>How often the server lets the service's time-outs run.</summary>
    public static readonly TimeSpan TickPeriod = TimeSpan.FromMilliseconds(100);

    /// <summary>What a device with the wrong key is told.</summary>
    public static readonly byte[] WrongKeyReply = "key"u8.ToArray();

    public static (byte Channel, DeliveryMethod Method) For(NetDelivery delivery, int sequence) => delivery switch
    {
        NetDelivery.ReliableOrdered => (0, DeliveryMethod.ReliableOrdered),
        NetDelivery.Sequenced => ((byte)(1 + ((uint)sequence % (Count - 1))), DeliveryMethod.Sequenced),
        _ => (0, DeliveryMethod.Unreliable),
    };

    /// <summary>The delivery a message came by; null for any way this protocol never sends one.</summary>
    public static NetDelivery? Delivery(byte channel, DeliveryMethod method) => (channel, method) switch
    {
        (0, DeliveryMethod.ReliableOrdered) => NetDelivery.ReliableOrdered,
        (0, DeliveryMethod.Unreliable) => NetDelivery.Unreliable,
        ( > 0 and < Count, DeliveryMethod.Sequenced) => NetDelivery.Sequenced,
        _ => null,
    };
}

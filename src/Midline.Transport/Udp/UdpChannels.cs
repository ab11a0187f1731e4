using LiteNetLib;
using Midline.Net.Protocol;
using Midline.Net.Transport;
using Midline.Net.Door;
using Midline.Net.Sealing;

namespace Midline.Net.Udp;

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

    /// <summary>Silence after which either side takes the connection for lost, milliseconds: a dead server or player is seen within 2 s.</summary>
    public const int DisconnectTimeoutMs = 2000;

    /// <summary>How often each side pings the other, milliseconds: often enough that a lost ping or two never ends a connection.</summary>
    public const int PingIntervalMs = 400;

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

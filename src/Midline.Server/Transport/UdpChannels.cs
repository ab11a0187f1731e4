using LiteNetLib;
using Midline.Engine.Net.Transport;

namespace Midline.Server.Transport;

/// <summary>How each delivery maps onto LiteNetLib: reliable ordered on channel 0, sequenced streams spread over the rest by view id.</summary>
internal static class UdpChannels
{
    public const byte Count = 16;

    /// <summary>Bounds the memory a fragmented reliable message may take (a room snapshot is the largest).</summary>
    public const ushort MaxFragments = 256;

    public static (byte Channel, DeliveryMethod Method) For(NetDelivery delivery, int sequence) => delivery switch
    {
        NetDelivery.ReliableOrdered => (0, DeliveryMethod.ReliableOrdered),
        NetDelivery.Sequenced => ((byte)(1 + ((uint)sequence % (Count - 1))), DeliveryMethod.Sequenced),
        _ => (0, DeliveryMethod.Unreliable),
    };
}

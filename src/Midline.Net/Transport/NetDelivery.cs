namespace Midline.Net.Transport;

/// <summary>How a transport carries one message.</summary>
public enum NetDelivery : byte
{
    /// <summary>Arrives once, in the order sent: properties, remote calls and control.</summary>
    ReliableOrdered = 0,

    /// <summary>May be lost; an older message arriving after a newer one is dropped: state streams.</summary>
    Sequenced = 1,

    /// <summary>May be lost or reordered: clock probes.</summary>
    Unreliable = 2,
}

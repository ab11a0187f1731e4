namespace Midline.Engine.Net;

/// <summary>The game's one view of the room service. The base answers as a device that is not connected.</summary>
public class NetSession
{
    /// <summary>True while connected to the room service.</summary>
    public virtual bool IsConnected => false;

    /// <summary>True when this device is the room's master; a device that is not connected counts as its own master.</summary>
    public virtual bool IsMasterClient => true;

    /// <summary>Delivers queued notifications, calls and stream messages; the host calls it between frames.</summary>
    public virtual void DispatchPending()
    {
    }
}

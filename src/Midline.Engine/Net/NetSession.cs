namespace Midline.Engine.Net;

/// <summary>The game's one view of the room service. The base answers as a device that is not connected.</summary>
public class NetSession
{
    /// <summary>True while connected to the room service.</summary>
    public virtual bool IsConnected => false;

    /// <summary>True when this device is the room's master; a device that is not connected counts as its own master.</summary>
    public virtual bool IsMasterClient => true;

    /// <summary>The nick name shown to the room.</summary>
    public string NickName { get; set; } = "";

    /// <summary>Loads a scene for the whole room; only the master may.</summary>
    public bool LoadLevel(string sceneName) => sceneName.Length > 0 && IsConnected && IsMasterClient;

    /// <summary>Delivers queued notifications, calls and stream messages; the host calls it between frames.</summary>
    public virtual void DispatchPending()
    {
    }
}

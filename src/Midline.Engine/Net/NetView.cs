using System.Numerics;

namespace Midline.Engine.Net;

/// <summary>
/// A networked object: a scene view with a fixed id, or a room object made by the master from a template.
/// Remote calls and the state stream of the object go through its view.
/// </summary>
public sealed class NetView
{
    private readonly NetSession _session;

    internal NetView(NetSession session, int viewId, string templateName, Vector2 position, float rotation, bool isRoomObject)
    {
        _session = session;
        ViewId = viewId;
        TemplateName = templateName;
        Position = position;
        Rotation = rotation;
        IsRoomObject = isRoomObject;
    }

    /// <summary>The view's id, the same on every device.</summary>
    public int ViewId { get; }

    /// <summary>For a room object, the template it was made from (its scene object bears this name).</summary>
    public string TemplateName { get; }

    /// <summary>For a room object, where it was created.</summary>
    public Vector2 Position { get; }

    /// <summary>For a room object, its rotation at creation, in degrees.</summary>
    public float Rotation { get; }

    /// <summary>True for a room object, false for a scene view.</summary>
    public bool IsRoomObject { get; }

    /// <summary>The owner's PlayerNumber after a transfer; 0 while the room's master controls the object.</summary>
    public int Owner { get; internal set; }

    /// <summary>True once the object's ownership has been transferred.</summary>
    public bool WasTransferred { get; internal set; }

    /// <summary>The PlayerNumber of the device that controls the object: the owner, or the current master.</summary>
    public int ControllerPlayerNumber => Owner != 0 ? Owner : _session.MasterPlayerNumber;

    /// <summary>True if this device controls the object; a device that is not in a room controls every object, a watcher none.</summary>
    public bool IsMine => !_session.InRoom || (!_session.IsWatching && ControllerPlayerNumber == _session.LocalPlayerNumber);

    /// <summary>The methods remote calls may run on this view.</summary>
    public RemoteCallTable Calls { get; } = new();

    /// <summary>Set when the object's state changed sharply (a push): its stream goes out at the next dispatch, not at the regular time.</summary>
    public bool StreamSoon { get; set; }

    /// <summary>Writes and reads the object's state stream; null for none.</summary>
    public INetStreamHandler? StreamHandler { get; set; }

    /// <inheritdoc />
    public override string ToString() => $"view {ViewId} {TemplateName}";
}

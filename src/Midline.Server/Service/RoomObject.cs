namespace Midline.Server.Service;

/// <summary>A room object as the service keeps it.</summary>
internal sealed class RoomObject(int viewId, string templateName, float x, float y, float rotation)
{
    public int ViewId { get; } = viewId;

    public string TemplateName { get; } = templateName;

    public float X { get; } = x;

    public float Y { get; } = y;

    public float Rotation { get; } = rotation;

    /// <summary>The owner's PlayerNumber after a transfer; 0 while the master controls it.</summary>
    public int Owner { get; set; }

    public bool WasTransferred { get; set; }
}

namespace Midline.Engine.Net;

/// <summary>Makes the scene object of a room object: the host spawns the template named by the view.</summary>
public interface IRoomObjectSpawner
{
    /// <summary>Spawns <see cref="NetView.TemplateName"/> at the view's position and rotation and binds its calls and stream to the view.</summary>
    void SpawnRoomObject(NetView view);
}

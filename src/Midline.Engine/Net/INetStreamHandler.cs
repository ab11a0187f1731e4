namespace Midline.Engine.Net;

/// <summary>Writes an object's state stream on the device that controls it and reads it everywhere else.</summary>
public interface INetStreamHandler
{
    /// <summary>Called at the stream rate with <see cref="NetStream.IsWriting"/> set on the controlling device, and for each message received elsewhere.</summary>
    void OnStream(NetStream stream, NetStreamInfo info);
}

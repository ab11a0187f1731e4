namespace Midline.Engine.Net;

/// <summary>Marks a method that other devices may run by name through a remote call.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallableAttribute(RemoteCallSender sender = RemoteCallSender.Anyone) : Attribute
{
    /// <summary>Whose calls run: the receiving device drops a call from anyone else.</summary>
    public RemoteCallSender Sender { get; } = sender;
}

/// <summary>Who may send a remote call; checked by every receiving device against the room as it sees it.</summary>
public enum RemoteCallSender
{
    /// <summary>Any device of the room.</summary>
    Anyone,

    /// <summary>Only the room's master ("master only").</summary>
    MasterOnly,

    /// <summary>Only the device that controls the call's object ("the object's controller only").</summary>
    ControllerOnly,
}

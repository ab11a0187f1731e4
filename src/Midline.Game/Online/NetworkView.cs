using Midline.Engine.Core;
using Midline.Engine.Net;
using Midline.Net.Protocol;

namespace Midline.Game.Online;

/// <summary>
/// Links an object to its network view: the remote-callable methods of the object's components and its state
/// stream go through it. The view is forgotten when the object goes.
/// </summary>
public sealed class NetworkView : Component
{
    /// <summary>The object's view, once bound.</summary>
    public NetView? view;

    /// <summary>True when this device controls the object (every object while not in a room).</summary>
    public bool IsMine => view?.IsMine ?? true;

    /// <summary>Binds the object to a view: every marked method of its components becomes callable, and the first stream handler writes and reads its stream.</summary>
    public void Bind(NetView netView)
    {
        view = netView;
        foreach (var component in gameObject.Components)
        {
            if (component != this)
            {
                netView.Calls.AddMarked(component);
            }
        }
        netView.StreamHandler = gameObject.Components.OfType<INetStreamHandler>().FirstOrDefault();
    }

    /// <summary>Sends a remote call on this object's view; a call to all runs here at once. Nothing while unbound.</summary>
    public void RemoteCall(string method, RemoteCallTarget target, params object?[] args)
    {
        if (view != null)
        {
            Host.Net.RemoteCall(view, method, target, args);
        }
    }

    /// <inheritdoc />
    public override void OnDestroy()
    {
        if (view != null && Host.Net.FindView(view.ViewId) == view)
        {
            Host.Net.UnregisterView(view.ViewId);
        }
    }
}

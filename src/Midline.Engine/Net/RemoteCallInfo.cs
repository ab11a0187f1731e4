using Midline.Net.Protocol;

namespace Midline.Engine.Net;

/// <summary>One remote call being run: who sent it, on which view, with which arguments.</summary>
public sealed class RemoteCallInfo
{
    internal RemoteCallInfo(int senderPlayerNumber, NetView view, string method, IReadOnlyList<object?> args)
    {
        SenderPlayerNumber = senderPlayerNumber;
        View = view;
        Method = method;
        Args = args;
    }

    /// <summary>The sending player's number (this device's own for a call to all it sent).</summary>
    public int SenderPlayerNumber { get; }

    /// <summary>The view the call is on.</summary>
    public NetView View { get; }

    /// <summary>The method name.</summary>
    public string Method { get; }

    /// <summary>The arguments, as sent.</summary>
    public IReadOnlyList<object?> Args { get; }

    /// <summary>The argument at <paramref name="index"/> as a <typeparamref name="T"/>; a missing or mistyped argument is a protocol fault.</summary>
    public T Arg<T>(int index)
    {
        if (index < 0 || index >= Args.Count || Args[index] is not T value)
        {
            throw new NetProtocolException($"{Method}: argument {index} is not a {typeof(T).Name}");
        }

        return value;
    }
}

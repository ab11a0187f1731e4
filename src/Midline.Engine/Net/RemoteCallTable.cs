using System.Reflection;
using Midline.Net.Protocol;

namespace Midline.Engine.Net;

/// <summary>
/// The methods of one view that remote calls may run, by name. Only what is added here runs:
/// a call naming anything else does nothing.
/// </summary>
public sealed class RemoteCallTable
{
    private readonly Dictionary<string, Action<RemoteCallInfo>> _handlers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RemoteCallSender> _senders = new(StringComparer.Ordinal);

    /// <summary>The names that can be called.</summary>
    public IEnumerable<string> Methods => _handlers.Keys;

    /// <summary>Adds a handler under a plain identifier of at most 64 characters, run for calls from <paramref name="sender"/>.</summary>
    public void Add(string method, Action<RemoteCallInfo> handler, RemoteCallSender sender = RemoteCallSender.Anyone)
    {
        if (!NetLimits.IsPlainIdentifier(method))
        {
            throw new ArgumentException($"'{method}' is not a plain identifier of at most {NetLimits.MaxMethodNameLength} characters", nameof(method));
        }

        _handlers[method] = handler;
        _senders[method] = sender;
    }

    /// <summary>Who may send <paramref name="method"/>.</summary>
    public RemoteCallSender SenderOf(string method) => _senders.GetValueOrDefault(method);

    /// <summary>
    /// Adds every method of <paramref name="target"/> marked <see cref="RemoteCallableAttribute"/>. Its parameters
    /// are the call's arguments (bool, int, long, float, double, string, Vector2), optionally followed by a <see cref="RemoteCallInfo"/>.
    /// </summary>
    public void AddMarked(object target)
    {
        var methods = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        foreach (var method in methods)
        {
            if (method.GetCustomAttribute<RemoteCallableAttribute>() is not { } marked)
            {
                continue;
            }

            var parameters = method.GetParameters();
            var takesInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(RemoteCallInfo);
            var argTypes = parameters.Take(takesInfo ? parameters.Length - 1 : parameters.Length).Select(p => p.ParameterType).ToArray();
            foreach (var type in argTypes)
            {
                if (!IsArgumentType(type))
                {
                    throw new ArgumentException($"{method.Name}: a {type.Name} cannot be a remote-call argument");
                }
            }

            Add(method.Name, info => Invoke(target, method, argTypes, takesInfo, info), marked.Sender);
        }
    }

    /// <summary>True if <paramref name="method"/> can be called.</summary>
    public bool Contains(string method) => _handlers.ContainsKey(method);

    internal bool TryInvoke(RemoteCallInfo info)
    {
        if (!_handlers.TryGetValue(info.Method, out var handler))
        {
            return false;
        }

        handler(info);
        return true;
    }

    private static bool IsArgumentType(Type type) =>
        type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float)
        || type == typeof(double) || type == typeof(string) || type == typeof(System.Numerics.Vector2);

    private static void Invoke(object target, MethodInfo method, Type[] argTypes, bool takesInfo, RemoteCallInfo info)
    {
        if (info.Args.Count != argTypes.Length)
        {
            throw new NetProtocolException($"{method.Name}: {info.Args.Count} arguments, {argTypes.Length} expected");
        }

        var values = new object?[argTypes.Length + (takesInfo ? 1 : 0)];
        for (var i = 0; i < argTypes.Length; i++)
        {
            var arg = info.Args[i];
            if (arg is null ? argTypes[i] != typeof(string) : arg.GetType() != argTypes[i])
            {
                throw new NetProtocolException($"{method.Name}: argument {i} is not a {argTypes[i].Name}");
            }

            values[i] = arg;
        }

        if (takesInfo)
        {
            values[^1] = info;
        }

        try
        {
            method.Invoke(target, values);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

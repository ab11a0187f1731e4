using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Midline.Tests.Lanes;

/// <summary>
/// Every test that reaches a socket, a program, a window or the real clock's sleep carries a lane at least that heavy,
/// so that the fast lane stays in-process and on stepped time. Read from the tests' own code: from each test (with its
/// class's constructors, fixtures and clean-up) every call into this assembly is followed, its lambdas, local
/// functions and async bodies too, up to the calls into what opens a socket, starts a program or sleeps. What the
/// game's own code does inside is not followed: the rigs and the types listed here name what they open.
/// </summary>
public sealed class LaneAuditTests
{
    private static readonly Assembly Tests = typeof(LaneAuditTests).Assembly;
    private static readonly OpCode[] OneByte = new OpCode[256];
    private static readonly OpCode[] TwoByte = new OpCode[256];

    // Whole namespaces whose every call touches the network.
    private static readonly string[] SocketNamespaces = ["System.Net.Sockets", "System.Net.Http", "System.Net.NetworkInformation", "StackExchange.Redis", "Midline.Net.Udp"];

    // Types of ours and the platform's that open a socket as soon as they are made or started.
    private static readonly string[] SocketTypes =
    [
        "System.Net.Dns", "System.Net.HttpListener", "Midline.Server.Transport.UdpRoomServer", "Midline.Server.Directory.RedisDirectory",
        "Midline.Server.Operations.MetricsEndpoint", "Midline.Desktop.Online.RoomServiceConnector", "Midline.Desktop.Online.RoomHosting",
    ];

    private static readonly string[] ProgramTypes = ["System.Diagnostics.Process"];

    // A relay test whose sockets go with the relay it tests, which is being replaced: it is not this audit's to move.
    private static readonly HashSet<string> Allowed = ["StreamRelayTests"];

    static LaneAuditTests()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            var value = (ushort)op.Value;
            if (op.Size == 1)
            {
                OneByte[value] = op;
            }
            else
            {
                TwoByte[value & 0xff] = op;
            }
        }
    }

    [Fact]
    public void Every_test_carries_the_lane_of_the_heaviest_thing_it_opens_and_none_of_the_fast_lane_sleeps()
    {
        var slips = new List<string>();
        foreach (var type in Tests.GetTypes().Where(t => t is { IsClass: true, IsAbstract: false }))
        {
            foreach (var test in type.GetMethods(BindingFlags.Public | BindingFlags.Instance).Where(m => m.IsDefined(typeof(FactAttribute), true)))
            {
                // As xunit reads traits: the method's own attributes, else its class's (not a base class's).
                var lane = test.GetCustomAttribute<LaneAttribute>(false) ?? type.GetCustomAttribute<LaneAttribute>(false);
                if (Allowed.Contains(type.Name))
                {
                    continue;
                }

                var have = lane switch { WindowLaneAttribute => Need.Window, ProcessLaneAttribute => Need.Process, null => Need.Nothing, _ => Need.Socket };
                foreach (var (need, path) in Reach(test, type).Where(r => r.Need > have))
                {
                    slips.Add($"{type.Name}.{test.Name} needs the {need} lane, has {lane?.Name ?? "none"}: {path}");
                }
            }
        }

        Assert.True(slips.Count == 0, "tests in too light a lane:\n" + string.Join("\n", slips.Distinct()));
    }

    [Fact]
    public void The_audit_sees_what_a_test_reaches_through_a_helper_a_lambda_an_async_body_and_a_rig()
    {
        var type = typeof(Slips);
        string Reached(string test) => string.Join(" | ", Reach(type.GetMethod(test)!, type).Select(r => $"{r.Need}: {r.Path}"));
        Assert.Contains("Sleep: SleepsInAHelper > Slips.Helper > Thread.Sleep", Reached(nameof(Slips.SleepsInAHelper)));
        Assert.Contains("Socket: ", Reached(nameof(Slips.OpensInALambda)));
        Assert.Contains("Sleep: ", Reached(nameof(Slips.WaitsInAnAsyncBody)));
        Assert.Contains("Process: ", Reached(nameof(Slips.StartsThroughTheRigItMakes)));
        Assert.Contains("Window: ", Reached(nameof(Slips.OpensADisplay)));
        Assert.Equal("", Reached(nameof(Slips.StepsTime)));
    }

    /// <summary>What a test needs, lightest first: a sleep or a socket want a lane of their own, a program or a window more.</summary>
    private enum Need
    {
        Nothing,
        Sleep,
        Socket,
        Process,
        Window,
    }

    /// <summary>Each kind of thing a test reaches, with the first call chain that reaches it.</summary>
    private static IEnumerable<(Need Need, string Path)> Reach(MethodInfo test, Type testClass)
    {
        var seen = new HashSet<MethodBase>();
        var found = new Dictionary<Need, string>();
        var queue = new Queue<(MethodBase Method, string Path)>();
        void Add(MethodBase? method, string path)
        {
            if (method != null && seen.Add(method))
            {
                queue.Enqueue((method, path));
            }
        }

        Add(test, test.Name);
        foreach (var start in Setup(testClass))
        {
            Add(start, start.DeclaringType!.Name + "." + start.Name);
        }

        while (queue.TryDequeue(out var item))
        {
            var (method, path) = item;
            var need = Opens(method);
            if (need != Need.Nothing)
            {
                found.TryAdd(need, path);
            }

            if (method.Module.Assembly != Tests || need == Need.Window)
            {
                continue;
            }

            if (method.GetCustomAttribute<StateMachineAttribute>() is { } machine)
            {
                Add(machine.StateMachineType.GetMethod("MoveNext", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public), path);
            }

            foreach (var callee in Callees(method))
            {
                var target = Override(callee, testClass);
                Add(target, $"{path} > {target.DeclaringType?.Name}.{target.Name}");
            }
        }

        return found.Select(f => (f.Key, f.Value));
    }

    // What xunit runs around a test: the class's constructors (and field initialisers), its fixtures' and its clean-up.
    private static IEnumerable<MethodBase> Setup(Type testClass)
    {
        var all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var types = new List<Type> { testClass };
        types.AddRange(testClass.GetInterfaces().Where(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IClassFixture<>))
            .Select(i => i.GetGenericArguments()[0]));
        foreach (var type in types)
        {
            foreach (var ctor in type.GetConstructors(all))
            {
                yield return ctor;
            }

            foreach (var name in new[] { "Dispose", "DisposeAsync", "InitializeAsync" })
            {
                if (type.GetMethod(name, all, Type.EmptyTypes) is { } method)
                {
                    yield return method;
                }
            }
        }
    }

    // A virtual call made in a base class of the test class runs the test class's override.
    private static MethodBase Override(MethodBase callee, Type testClass)
    {
        if (callee is not MethodInfo { IsVirtual: true } virtualMethod || callee.DeclaringType is not { IsInterface: false } declaring
            || !testClass.IsSubclassOf(declaring))
        {
            return callee;
        }

        var definition = virtualMethod.GetBaseDefinition();
        return testClass.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .FirstOrDefault(m => m.GetBaseDefinition() == definition) ?? callee;
    }

    private static Need Opens(MethodBase method)
    {
        var type = method.DeclaringType;
        if (type == null)
        {
            return Need.Nothing;
        }

        if (type.Assembly == Tests)
        {
            // The X server the window tests start, with the game on it.
            return type.Name == "XvfbDisplay" ? Need.Window : Need.Nothing;
        }

        var name = type.FullName ?? "";
        if (ProgramTypes.Contains(name))
        {
            return Need.Process;
        }

        if (SocketNamespaces.Any(n => type.Namespace == n || (type.Namespace ?? "").StartsWith(n + ".", StringComparison.Ordinal))
            || SocketTypes.Contains(name) || (IsNetManager(type) && method.Name.StartsWith("Start", StringComparison.Ordinal)))
        {
            return Need.Socket;
        }

        return (name, method.Name) switch
        {
            ("System.Threading.Thread", "Sleep") or ("System.Threading.Tasks.Task", "Delay") or ("System.Threading.SpinWait", "SpinUntil") => Need.Sleep,
            _ => Need.Nothing,
        };
    }

    private static bool IsNetManager(Type? type)
    {
        for (; type != null; type = type.BaseType)
        {
            if (type.FullName == "LiteNetLib.NetManager")
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every method a method's code calls, makes a delegate of or constructs.</summary>
    private static IEnumerable<MethodBase> Callees(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        if (il == null)
        {
            yield break;
        }

        var typeArgs = method.DeclaringType is { IsGenericType: true } t ? t.GetGenericArguments() : null;
        var methodArgs = method is MethodInfo { IsGenericMethod: true } ? method.GetGenericArguments() : null;
        for (var i = 0; i < il.Length;)
        {
            var op = il[i] == 0xFE ? TwoByte[il[i + 1]] : OneByte[il[i]];
            i += op.Size;
            if (op.OperandType == OperandType.InlineMethod)
            {
                MethodBase? callee = null;
                try
                {
                    callee = method.Module.ResolveMethod(BitConverter.ToInt32(il, i), typeArgs, methodArgs);
                }
                catch (ArgumentException)
                {
                    // A token of a generic context this walk does not carry: not a call of ours to follow.
                }

                if (callee != null)
                {
                    yield return callee;
                }
            }

            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + (4 * BitConverter.ToInt32(il, i)),
                _ => 4,
            };
        }
    }

    /// <summary>Slips of each kind, and a test that steps its time, for the audit to tell apart (never run as tests).</summary>
    private sealed class Slips
    {
        public static void SleepsInAHelper() => Helper();

        public static void OpensInALambda()
        {
            Action open = () => new System.Net.Sockets.UdpClient(0).Dispose();
            _ = open;
        }

        public static async Task WaitsInAnAsyncBody()
        {
            await Task.Yield();
            await Task.Delay(1);
        }

        public static void StartsThroughTheRigItMakes() => new Rig().Start();

        public static void OpensADisplay() => Midline.Tests.Desktop.XvfbDisplay.Open().Dispose();

        public static void StepsTime()
        {
            var time = new Midline.Tests.Net.ManualTime();
            time.Advance(TimeSpan.FromSeconds(1));
        }

        private static void Helper() => Thread.Sleep(1);

        private sealed class Rig
        {
            public void Start() => System.Diagnostics.Process.Start("true")?.Dispose();
        }
    }
}

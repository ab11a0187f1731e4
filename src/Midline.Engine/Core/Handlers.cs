using System.Collections.Concurrent;
using System.Reflection;

namespace Midline.Engine.Core;

/// <summary>The per-frame and contact handlers a component type overrides; the engine calls only those.</summary>
[Flags]
internal enum Handlers
{
    None = 0,
    Update = 1 << 0,
    FixedUpdate = 1 << 1,
    CollisionEnter = 1 << 2,
    CollisionStay = 1 << 3,
    CollisionExit = 1 << 4,
    TriggerEnter = 1 << 5,
    TriggerStay = 1 << 6,
    TriggerExit = 1 << 7,
}

/// <summary>Which handlers each component type overrides, found once per type.</summary>
internal static class HandlerTable
{
    private static readonly (string Name, Handlers Flag)[] Known =
    {
        (nameof(Component.Update), Handlers.Update),
        (nameof(Component.FixedUpdate), Handlers.FixedUpdate),
        (nameof(Component.OnCollisionEnter), Handlers.CollisionEnter),
        (nameof(Component.OnCollisionStay), Handlers.CollisionStay),
        (nameof(Component.OnCollisionExit), Handlers.CollisionExit),
        (nameof(Component.OnTriggerEnter), Handlers.TriggerEnter),
        (nameof(Component.OnTriggerStay), Handlers.TriggerStay),
        (nameof(Component.OnTriggerExit), Handlers.TriggerExit),
    };

    // Facts about types, the same for every host, so one table serves hosts running side by side.
    private static readonly ConcurrentDictionary<Type, Handlers> ByType = new();

    public static Handlers Of(Type type) => ByType.GetOrAdd(type, Find);

    private static Handlers Find(Type type)
    {
        var found = Handlers.None;
        var methods = type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance);
        foreach (var (name, flag) in Known)
        {
            foreach (var m in methods)
            {
                if (m.Name == name && m.DeclaringType != typeof(Component) && m.GetBaseDefinition().DeclaringType == typeof(Component))
                {
                    found |= flag;
                    break;
                }
            }
        }
        return found;
    }
}

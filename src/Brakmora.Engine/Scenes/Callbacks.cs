using System.Collections.Concurrent;
using System.Reflection;

namespace Brakmora.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, so that empty ones are never called.</summary>
[Flags]
internal enum Callbacks
{
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> s_ByType = new();

    public static Callbacks For(Type type) => s_ByType.GetOrAdd(type, Inspect);

    private static Callbacks Inspect(Type type)
    {
        var found = Callbacks.None;
        if (Overrides(type, "Start"))
            found |= Callbacks.Start;
        if (Overrides(type, "FixedUpdate"))
            found |= Callbacks.FixedUpdate;
        if (Overrides(type, "Update"))
            found |= Callbacks.Update;
        if (Overrides(type, "LateUpdate"))
            found |= Callbacks.LateUpdate;
        return found;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}

/*
 * Finds by reflection which callbacks a behaviour type overrides and returns them as one set of
 * flags. CallbackTable.For inspects a type on first request and then answers from its cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brakmora.Engine;

/// <summary>Which callbacks a behaviour type overrides, so that empty ones are never called (nor contacts looked for that nobody hears).</summary>
[Flags]
internal enum Callbacks
{
    /// <summary>
    /// Single callbacks are distinct powers of two so that they combine: Triggers is 16 + 32 = 48
    /// and Contacts is 48 + 64 = 112.
    /// </summary>
    None = 0,
    Start = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
    TriggerEnter = 16,
    TriggerExit = 32,
    CollisionEnter = 64,

    /// <summary>The callbacks a trigger contact can reach.</summary>
    Triggers = TriggerEnter | TriggerExit,

    /// <summary>Every contact callback.</summary>
    Contacts = Triggers | CollisionEnter,
}

internal static class CallbackTable
{
    private static readonly ConcurrentDictionary<Type, Callbacks> s_ByType = new();

    public static Callbacks For(Type type) => s_ByType.GetOrAdd(type, Inspect);

    /// <summary>
    /// The strings and parameter types must match the methods in Behaviour; after a rename there,
    /// the lookup would find nothing and the flag would stay unset.
    /// </summary>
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
        if (Overrides(type, "OnTriggerEnter", typeof(Physics.Collider)))
            found |= Callbacks.TriggerEnter;
        if (Overrides(type, "OnTriggerExit", typeof(Physics.Collider)))
            found |= Callbacks.TriggerExit;
        if (Overrides(type, "OnCollisionEnter", typeof(Physics.Collision)))
            found |= Callbacks.CollisionEnter;
        return found;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // The base definition must be in Behaviour, which rules out an unrelated method of the
        // same name; the last test rules out the inherited empty one.
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}

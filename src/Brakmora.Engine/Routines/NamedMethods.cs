using System.Reflection;

namespace Brakmora.Engine;

/// <summary>
/// The parameterless methods that calls by name reach, found once per behaviour type and name
/// and kept as open delegates, so that scheduling a call in a race (a coin's clean-up, a
/// magnet's end) allocates nothing once the type has been seen. Main thread only.
/// </summary>
internal static class NamedMethods
{
    private static readonly Dictionary<(Type Type, string Name), Action<Behaviour>?> s_Found = new();

    private static readonly MethodInfo s_Wrap = typeof(NamedMethods).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>The call to <paramref name="name"/> on a behaviour of <paramref name="type"/>; null when it has none.</summary>
    public static Action<Behaviour>? Find(Type type, string name)
    {
        if (s_Found.TryGetValue((type, name), out var call))
            return call;
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        call = method == null ? null : Open(method);
        s_Found[(type, name)] = call;
        return call;
    }

    private static Action<Behaviour> Open(MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.DeclaringType is not { } declaring || !typeof(Behaviour).IsAssignableFrom(declaring))
            return behaviour => method.Invoke(behaviour, null);
        return (Action<Behaviour>)s_Wrap.MakeGenericMethod(declaring).Invoke(null, [method])!;
    }

    private static Action<Behaviour> Wrap<T>(MethodInfo method)
        where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return behaviour => call((T)behaviour);
    }
}

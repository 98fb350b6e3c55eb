using System.Reflection;

namespace Brakmora.Core;

/// <summary>
/// A plain object with one instance per <typeparamref name="T"/>, created on first request
/// through T's parameterless constructor (which may be non-public). Safe to request from any thread.
/// </summary>
public abstract class Singleton<T>
    where T : Singleton<T>
{
    // Volatile so that a thread that sees the reference outside the lock also sees the built object.
    private static volatile T? _instance;

    private static readonly object mutex = new();

    protected Singleton()
    {
    }

    public static T Instance
    {
        get
        {
            if (_instance != null)
                return _instance;
            lock (mutex)
            {
                // A constructor's exception reaches the caller as it is, not wrapped by reflection.
                _instance ??= (T)Activator.CreateInstance(
                    typeof(T),
                    BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DoNotWrapExceptions,
                    binder: null,
                    args: null,
                    culture: null)!;
                return _instance;
            }
        }
    }
}

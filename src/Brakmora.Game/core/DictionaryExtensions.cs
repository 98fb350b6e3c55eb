namespace Brakmora.Core;

public static class DictionaryExtensions
{
    /// <summary>Whether <paramref name="key"/> is present and its value equals <paramref name="value"/> by the value's own equality.</summary>
    public static bool ContainsKeyValuePair<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
    {
        if (!dictionary.TryGetValue(key, out var stored))
            return false;
        return value is null ? stored is null : value.Equals(stored);
    }
}

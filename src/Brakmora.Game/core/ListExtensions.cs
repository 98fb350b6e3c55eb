namespace Brakmora.Core;

public static class ListExtensions
{
    /// <summary>
    /// The entry after the first one equal to <paramref name="element"/>, wrapping from the last
    /// entry to the first; an element not in the list yields the first entry.
    /// </summary>
    /// <exception cref="ArgumentException">The list is empty.</exception>
    public static TElement GetNextInCycle<TElement>(this IList<TElement> list, TElement element)
    {
        if (list.Count == 0)
            throw new ArgumentException("the list is empty", nameof(list));
        return list[(list.IndexOf(element) + 1) % list.Count];
    }
}

namespace Brakmora.Core;

/// <summary>
/// Marks an object-reference field whose referenced object must implement the interface
/// <see cref="type"/>, so a kart or track component can hold a reference by interface.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequireInterfaceAttribute : Attribute
{
    public readonly Type type;

    /// <exception cref="ArgumentException"><paramref name="value"/> is not an interface type.</exception>
    public RequireInterfaceAttribute(Type value)
    {
        // No parameter name: it would be appended to the message.
        if (!value.IsInterface)
            throw new ArgumentException("Type must be an interface!");
        type = value;
    }
}

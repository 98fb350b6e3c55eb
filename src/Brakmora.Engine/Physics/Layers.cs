namespace Brakmora.Engine.Physics;

/// <summary>
/// Names of the 32 physics layers. Layer 0 is "Default" and cannot be renamed; the others have no
/// name until one is set. A scene object's layer is <see cref="SceneObject.Layer"/>. Main thread only.
/// </summary>
public static class Layers
{
    /// <summary>Number of layers.</summary>
    public const int Count = 32;

    private const string DefaultName = "Default";

    private static readonly string[] s_Names = CreateNames();

    /// <summary>The layer with this name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0)
            return -1;
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(s_Names[i], name, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The name of <paramref name="layer"/>; empty when it has none.</summary>
    public static string LayerToName(int layer)
    {
        CheckLayer(layer);
        return s_Names[layer];
    }

    /// <summary>Names <paramref name="layer"/> (1 to 31); an empty name clears it.</summary>
    public static void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        if (layer == 0)
            throw new ArgumentOutOfRangeException(nameof(layer), "layer 0 is always \"Default\"");
        s_Names[layer] = name;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0 to 31");
    }

    private static string[] CreateNames()
    {
        var names = new string[Count];
        Array.Fill(names, string.Empty);
        names[0] = DefaultName;
        return names;
    }
}

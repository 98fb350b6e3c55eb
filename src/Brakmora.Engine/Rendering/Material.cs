namespace Brakmora.Engine.Rendering;

/// <summary>How a surface looks: a colour, a main texture, an emission (glow) colour. Shared by reference.</summary>
public sealed class Material
{
    /// <summary>The name of the main texture property.</summary>
    public const string MainTextureProperty = "_MainTexture";

    private readonly Dictionary<string, Texture?> m_Textures = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color Emission { get; set; } = Color.Black;

    /// <summary>
    /// Drawn after every opaque surface, blended by its colour's alpha, and hiding nothing behind
    /// it. A renderer is drawn translucent when its first material is.
    /// </summary>
    public bool Translucent { get; set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Texture? GetTexture(string property) => m_Textures.GetValueOrDefault(property);

    public void SetTexture(string property, Texture? texture) => m_Textures[property] = texture;

    public Material Clone()
    {
        var copy = new Material(Name) { Color = Color, Emission = Emission, Translucent = Translucent };
        foreach (var (property, texture) in m_Textures)
            copy.m_Textures[property] = texture;
        return copy;
    }

    public override string ToString() => Name;
}

using Brakmora.Engine.Rendering;

namespace Brakmora.Engine.UI;

/// <summary>A picture for the UI: a texture and the part of it to show.</summary>
public sealed class Sprite
{
    /// <param name="rect">The part of the texture shown, in texture pixels (origin top-left, y down).</param>
    public Sprite(Texture texture, UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.X + rect.Width > texture.Width || rect.Y + rect.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite rect {rect} lies outside texture {texture.Name} ({texture.Width}x{texture.Height})");
        Texture = texture;
        Rect = rect;
    }

    /// <summary>The whole texture.</summary>
    public Sprite(Texture texture)
        : this(texture, new UiRect(0f, 0f, texture.Width, texture.Height))
    {
    }

    public Texture Texture { get; }

    /// <summary>The part of the texture shown, in texture pixels (origin top-left, y down).</summary>
    public UiRect Rect { get; }

    public string Name => Texture.Name;

    public override string ToString() => Name;
}

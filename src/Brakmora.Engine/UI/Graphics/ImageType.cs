namespace Brakmora.Engine.UI;

public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Only a part of the sprite, as much as <see cref="Image.FillAmount"/> says, the way <see cref="Image.FillMethod"/> grows it.</summary>
    Filled,
}

using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>Sprites the UI draws in code: a soft-edged disc and a ring, white so that images tint them.</summary>
public static class UiSprites
{
    public const string CirclePath = "Sprites/UI/Circle";
    public const string RingPath = "Sprites/UI/Ring";

    private const int Size = 128;

    public static void Register()
    {
        Resources.Register(CirclePath, () => new Sprite(Disc("ui-circle", inner: 0f)));
        Resources.Register(RingPath, () => new Sprite(Disc("ui-ring", inner: 0.78f)));
    }

    public static Sprite Circle => Resources.LoadRequired<Sprite>(CirclePath);

    public static Sprite Ring => Resources.LoadRequired<Sprite>(RingPath);

    // A disc between the inner and outer radius (as shares of the half size), one pixel of soft edge each side.
    private static Texture Disc(string name, float inner)
    {
        var pixels = new byte[Size * Size * 4];
        var half = Size * 0.5f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var dx = x + 0.5f - half;
                var dy = y + 0.5f - half;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var outerAlpha = Math.Clamp(half - 1f - r, 0f, 1f);
                var innerAlpha = inner <= 0f ? 1f : Math.Clamp(r - inner * half, 0f, 1f);
                var i = (y * Size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255f * outerAlpha * innerAlpha);
            }
        }
        return new Texture(name, Size, Size, pixels);
    }
}

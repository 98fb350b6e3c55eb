using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// Pictures the menus draw in code: the free-gold button in its usable and unusable looks, a
/// coin, a padlock and the frames of a level entry. White parts take the image's tint.
/// </summary>
public static class MenuSprites
{
    public const string FreeCashPath = "Sprites/FREE_CASH";
    public const string FreeCashDisabledPath = "Sprites/FREE_CASH_DIS";
    public const string CoinPath = "Sprites/UI/Coin";
    public const string LockPath = "Sprites/UI/Lock";
    public const string FramePath = "Sprites/UI/Frame";
    public const string HeavyFramePath = "Sprites/UI/HeavyFrame";

    private const int Size = 96;

    public static void Register()
    {
        Resources.Register(FreeCashPath, () => new Sprite(CoinTexture("free-cash", new Color(1f, 0.8f, 0.2f), new Color(0.85f, 0.5f, 0.05f))));
        Resources.Register(FreeCashDisabledPath, () => new Sprite(CoinTexture("free-cash-dis", new Color(0.55f, 0.57f, 0.62f), new Color(0.38f, 0.4f, 0.45f))));
        Resources.Register(CoinPath, () => new Sprite(CoinTexture("coin", new Color(1f, 0.84f, 0.25f), new Color(0.9f, 0.58f, 0.08f))));
        Resources.Register(LockPath, () => new Sprite(LockTexture()));
        Resources.Register(FramePath, () => new Sprite(FrameTexture("frame", 3)));
        Resources.Register(HeavyFramePath, () => new Sprite(FrameTexture("heavy-frame", 5)));
    }

    public static Sprite Load(string path) => Resources.LoadRequired<Sprite>(path);

    /// <summary>A coin: a rim, a face and a raised centre, so it reads as gold even when small.</summary>
    private static Texture CoinTexture(string name, Color face, Color rim)
    {
        return Paint(name, Size, Size, (x, y) =>
        {
            var r = Distance(x, y, Size * 0.5f, Size * 0.5f) / (Size * 0.5f);
            if (r > 1f)
                return default;
            var edge = Math.Clamp((1f - r) * Size * 0.5f, 0f, 1f);
            var color = r > 0.82f ? rim : r > 0.68f ? face : r > 0.6f ? rim : Lighten(face, 0.25f * (1f - r));
            return color with { A = edge };
        });
    }

    /// <summary>A white padlock: a shackle over a body with a keyhole.</summary>
    private static Texture LockTexture()
    {
        const int size = Size;
        return Paint("lock", size, size, (x, y) =>
        {
            var body = x >= 18 && x < 78 && y >= 44 && y < 90;
            var hole = Distance(x, y, 48f, 62f) < 7f || (x >= 45 && x < 51 && y >= 62 && y < 78);
            var ring = Distance(x, y, 48f, 44f);
            var shackle = y < 46 && ring is > 17f and < 27f;
            if (body && !hole || shackle)
                return Color.White;
            return default;
        });
    }

    /// <summary>
    /// A white frame <paramref name="border"/> texels wide with a transparent middle, in the shape
    /// of a level entry at half its size so that stretched over one its border stays even; tinted,
    /// it marks the selected level.
    /// </summary>
    private static Texture FrameTexture(string name, int border)
    {
        const int width = 150;
        const int height = 180;
        return Paint(name, width, height, (x, y) =>
            x < border || y < border || x >= width - border || y >= height - border ? Color.White : default);
    }

    internal static Texture Paint(string name, int width, int height, Func<int, int, Color> pixel)
    {
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(x, y);
                var i = (y * width + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = ToByte(c.A);
            }
        }
        return new Texture(name, width, height, pixels);
    }

    internal static float Distance(int x, int y, float cx, float cy)
    {
        var dx = x + 0.5f - cx;
        var dy = y + 0.5f - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    internal static Color Lighten(Color c, float amount) => new(c.R + (1f - c.R) * amount, c.G + (1f - c.G) * amount, c.B + (1f - c.B) * amount, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp(v * 255f + 0.5f, 0f, 255f);
}

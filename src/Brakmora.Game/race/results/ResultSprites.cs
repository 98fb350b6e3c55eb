using Brakmora.Engine;
using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;
using Brakmora.Race;

namespace Brakmora.Templates;

/// <summary>
/// Pictures of the result screen, drawn in code: the double-gold button's two coins, one over the
/// other, in gold while a video can be watched and in grey while not; and a white glow that fades
/// downwards, tinted behind the card's head after a win.
/// </summary>
public static class ResultSprites
{
    public const string GlowPath = "Sprites/UI/ResultGlow";

    private const int Width = 112;
    private const int Height = 96;
    private const float Radius = 34f;

    public static void Register()
    {
        Resources.Register(PanelResult.SpritePath, () => new Sprite(TwoCoins("goldx2", new Color(1f, 0.8f, 0.2f), new Color(0.85f, 0.5f, 0.05f))));
        Resources.Register(PanelResult.SpriteDisabledPath, () => new Sprite(TwoCoins("goldx2enable", new Color(0.55f, 0.57f, 0.62f), new Color(0.38f, 0.4f, 0.45f))));
        Resources.Register(GlowPath, () => new Sprite(MenuSprites.Paint("result-glow", 4, 64, (_, y) => Color.White with { A = Fade(y) })));
    }

    // Strongest just below the top, easing out to nothing well before the bottom. The first and
    // last rows stay clear, so no edge shows where the stretched texture is sampled across its ends.
    private static float Fade(int row)
    {
        var t = (row - 1) / 52f;
        return row == 0 || t >= 1f ? 0f : (1f - t) * (1f - t);
    }

    // The back coin up and to the left, darker; the front one down and to the right over it.
    private static Texture TwoCoins(string name, Color face, Color rim)
    {
        var backFace = Darken(face, 0.78f);
        var backRim = Darken(rim, 0.78f);
        return MenuSprites.Paint(name, Width, Height, (x, y) =>
        {
            var front = Coin(x, y, 70f, 58f, face, rim);
            return front.A > 0.99f ? front : Over(front, Coin(x, y, 40f, 38f, backFace, backRim));
        });
    }

    private static Color Coin(int x, int y, float cx, float cy, Color face, Color rim)
    {
        var r = MenuSprites.Distance(x, y, cx, cy) / Radius;
        if (r > 1f)
            return default;
        var edge = Math.Clamp((1f - r) * Radius, 0f, 1f);
        var color = r > 0.82f ? rim : r > 0.68f ? face : r > 0.6f ? rim : MenuSprites.Lighten(face, 0.25f * (1f - r));
        return color with { A = edge };
    }

    private static Color Over(Color top, Color below)
    {
        var a = top.A + below.A * (1f - top.A);
        if (a <= 0f)
            return default;
        return new Color(
            (top.R * top.A + below.R * below.A * (1f - top.A)) / a,
            (top.G * top.A + below.G * below.A * (1f - top.A)) / a,
            (top.B * top.A + below.B * below.A * (1f - top.A)) / a,
            a);
    }

    private static Color Darken(Color c, float factor) => new(c.R * factor, c.G * factor, c.B * factor, c.A);
}

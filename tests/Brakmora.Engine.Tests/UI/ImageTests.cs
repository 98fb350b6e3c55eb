/*
 * Checks what an Image paints when its type is Filled, with and without a sprite. The constructor
 * places one image on a canvas; a test changes its fill settings, renders through the fixture and
 * inspects the single paint command. Linear fills must crop the screen rectangle and the sprite's
 * source by the same share, while radial fills become a fan of points around the centre.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

public sealed class ImageTests : IDisposable
{
    private readonly UiFixture m_Ui = new();
    private readonly Image m_Image;

    /// <summary>A 200x100 image at (100, 100) showing the 32x32 middle of a 64x32 texture.</summary>
    public ImageTests()
    {
        var canvas = m_Ui.Canvas();
        m_Image = m_Ui.Panel("bar", canvas, 100f, 100f, 200f, 100f);
        // The sprite starts at x 16 inside a wider texture, so a source computed from the
        // texture's origin or full width would give wrong numbers. The array holds four bytes per
        // pixel.
        m_Image.Sprite = new Sprite(new Texture("atlas", 64, 32, new byte[64 * 32 * 4]), new UiRect(16f, 0f, 32f, 32f));
    }

    public void Dispose() => m_Ui.Dispose();

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 100f, 100f, 50f, 100f, 16f, 0f, 8f, 32f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 250f, 100f, 50f, 100f, 40f, 0f, 8f, 32f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 100f, 150f, 200f, 50f, 16f, 16f, 32f, 16f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 100f, 100f, 200f, 50f, 16f, 0f, 32f, 16f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, 100f, 100f, 200f, 100f, 16f, 0f, 32f, 32f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 7f, 100f, 100f, 200f, 100f, 16f, 0f, 32f, 32f)]
    public void ALinearFillCropsTheImageAndTheSpriteAlike(FillMethod method, FillOrigin origin, float amount, float x, float y, float width, float height, float sx, float sy, float sw, float sh)
    {
        m_Image.Type = ImageType.Filled;
        m_Image.FillMethod = method;
        m_Image.FillOrigin = origin;
        m_Image.FillAmount = amount;

        var drawn = Assert.Single(m_Ui.Render());

        Assert.Equal(UiPaintKind.Sprite, drawn.Kind);
        Assert.Same(m_Image.Sprite, drawn.Sprite);
        Assert.Equal(new UiRect(x, y, width, height), drawn.Rect);
        // A quarter filled from the right is 50 wide and starts at 100 + 200 - 50 = 250; its
        // source is 8 wide and starts at 16 + 32 - 8 = 40. An amount of 7 gives the same result as
        // 1.
        Assert.Equal(new UiRect(sx, sy, sw, sh), drawn.Source);
    }

    [Theory]
    [InlineData(0.5f, FillOrigin.Top, true, "200,150 200,100 300,100 300,200 200,200")]
    [InlineData(0.125f, FillOrigin.Top, true, "200,150 200,100 300,100")]
    [InlineData(0.25f, FillOrigin.Top, false, "200,150 200,100 100,100 100,150")]
    [InlineData(0.75f, FillOrigin.Left, true, "200,150 100,150 100,100 300,100 300,200 200,200")]
    public void ARadialFillIsAFanFromTheCentre(float amount, FillOrigin origin, bool clockwise, string points)
    {
        m_Image.Type = ImageType.Filled;
        m_Image.FillMethod = FillMethod.Radial360;
        m_Image.FillOrigin = origin;
        m_Image.FillClockwise = clockwise;
        m_Image.FillAmount = amount;

        var drawn = Assert.Single(m_Ui.Render());

        Assert.Equal(UiPaintKind.SpriteFan, drawn.Kind);
        // The first point is the centre and the rest follow the outline from the origin side in
        // the fill's direction, with corners included. An eighth clockwise from the top ends at
        // the corner (300, 100), although the image is not square, so the turn is measured in the
        // image's own proportions.
        Assert.Equal(points, string.Join(" ", drawn.Points!.Select(p => $"{MathF.Round(p.X, 3)},{MathF.Round(p.Y, 3)}")));
        // Texture points follow the screen points inside the sprite's rect.
        var expectedTexture = drawn.Points!.Select(p => new Vector2(16f + (p.X - 100f) * 32f / 200f, (p.Y - 100f) * 32f / 100f));
        Assert.Equal(expectedTexture.Select(Round), drawn.TexturePoints!.Select(Round));
        // The amount is also the share of the area covered: 0.125 gives a triangle of 100 * 50 / 2
        // = 2500 out of 20000.
        Assert.Equal(amount * 200f * 100f, FanArea(drawn.Points!), 1);
    }

    [Fact]
    public void AnEmptyFillDrawsNothingAndAnImageWithoutSpriteIsAPlainRectangle()
    {
        m_Image.Type = ImageType.Filled;
        m_Image.FillAmount = 0f;
        Assert.Empty(m_Ui.Render());

        m_Image.Sprite = null;
        m_Image.Color = new Color(0.2f, 0.4f, 1f);
        m_Image.FillAmount = 0.5f;
        var drawn = Assert.Single(m_Ui.Render());
        Assert.Equal(UiPaintKind.FillRect, drawn.Kind);
        // Method and origin are not set in this test; the half that remains starts at x 100 and is
        // 100 wide, so the fill runs horizontally from the left.
        Assert.Equal(new UiRect(100f, 100f, 100f, 100f), drawn.Rect);
        Assert.Equal(m_Image.Color, drawn.Color);

        m_Image.FillMethod = FillMethod.Radial360;
        drawn = Assert.Single(m_Ui.Render());
        Assert.Equal(UiPaintKind.SpriteFan, drawn.Kind);
        // Without a sprite the fan still has its screen points, but the texture points are an
        // empty array, not null.
        Assert.Empty(drawn.TexturePoints!);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Sums the triangles formed by the first point and each pair of neighbours, each being half a
    /// cross product. The absolute value makes both fill directions count as positive. Fewer than
    /// three points give 0.
    /// </summary>
    private static float FanArea(Vector2[] points)
    {
        var area = 0f;
        for (var i = 1; i + 1 < points.Length; i++)
        {
            var a = points[i] - points[0];
            var b = points[i + 1] - points[0];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) * 0.5f;
        }
        return area;
    }
}

/*
 * Checks text from markup to paint commands: RichText.Parse strips colour tags into runs, and the
 * Text component wraps, aligns and scales those runs for the painter. The parser is called
 * directly in one test; the others build a Text with MakeText and read what m_Ui.Render records.
 * Expected positions rest on the fixture's default window, where one canvas unit is one pixel, and
 * on glyphs ten pixels wide at size 20.
 */
using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.Rendering;
using Brakmora.Engine.UI;

public sealed class TextTests : IDisposable
{
    private static readonly Font s_Font = new("test", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });

    private readonly UiFixture m_Ui = new();

    public void Dispose() => m_Ui.Dispose();

    /// <summary>
    /// Each row gives the source, the visible text and the runs as "text@rrggbbaa", with "-" for a
    /// run without a colour of its own. Closing a nested tag returns to the outer colour, an
    /// unclosed tag lasts to the end, and a tag with no text after it yields no run. Malformed tags
    /// and a stray closing tag stay visible.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain@-")]
    [InlineData("Gold: <color=#FFD700>100</color>!", "Gold: 100!", "Gold: @-|100@ffd700ff|!@-")]
    [InlineData("<color=#00ff0080>half</color>", "half", "half@00ff0080")]
    [InlineData("<color=#ff0000>r<color=#0000ff>b</color>r</color>", "rbr", "r@ff0000ff|b@0000ffff|r@ff0000ff")]
    [InlineData("<COLOR=#ff0000>open to the end", "open to the end", "open to the end@ff0000ff")]
    [InlineData("<b>bold</b>", "<b>bold</b>", "<b>bold</b>@-")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>", "<color=red>x</color>@-")]
    [InlineData("<color=#12345>x", "<color=#12345>x", "<color=#12345>x@-")]
    [InlineData("a</color>b<color=#ffffff>", "a</color>b", "a</color>b@-")]
    [InlineData("", "", "")]
    public void ColourTagsBecomeRunsAndEverythingElseStaysText(string source, string shown, string runs)
    {
        var list = new List<TextRun>();
        // Passed by reference so that Parse can replace it with a larger array; the returned
        // length says how much of it is text.
        var buffer = Array.Empty<char>();
        var length = RichText.Parse(source, list, ref buffer);
        Assert.Equal(shown, new string(buffer, 0, length));
        // Run positions count characters of the shown text, not of the source with its tags.
        Assert.Equal(runs, string.Join("|", list.Select(r => shown.Substring(r.Start, r.Length) + "@" + Hex(r.Color))));
    }

    [Fact]
    public void TextWrittenFromCharactersReadsAndDrawsLikeAString()
    {
        var text = MakeText(0f, 0f, 400f, 30f);
        var buffer = "Gold: <color=#FFD700>100</color>, more".ToCharArray();

        // The span's 32 characters end right after the closing tag, so ", more" must not show up.
        text.SetValue(buffer.AsSpan(0, 32));
        // Overwrites the tag's closing bracket in the caller's array. Value must still read as
        // before, which proves that the text does not keep using this array.
        buffer[20] = '9';

        Assert.Equal("Gold: <color=#FFD700>100</color>", text.Value);
        Assert.Equal("Gold: 100", text.ShownText);
        Assert.Equal(new[] { "Gold: ", "100" }, m_Ui.Render().Select(c => c.Text).ToArray());

        text.Value = "Gold: <color=#FFD700>100</color>";
        // As long as the "Gold: 100" shown before, so a string cached by length alone would be
        // caught here.
        text.SetValue("12:05:300");
        Assert.Equal(("12:05:300", "12:05:300"), (text.Value, text.ShownText));
        text.Value = "short";
        text.SetValue("a longer text than any before");
        Assert.Equal("a longer text than any before", Assert.Single(m_Ui.Render()).Text);
    }

    [Fact]
    public void RunsAreDrawnSideBySideInTheirColours()
    {
        var text = MakeText(0f, 0f, 400f, 30f);
        text.Value = "Gold: <color=#FFD700>100</color>";
        text.Color = new Color(1f, 1f, 1f, 0.5f);

        var drawn = m_Ui.Render().Select(c => (c.Text, c.Rect.X, c.Color, c.SizePixels, c.Font)).ToArray();

        // Ten pixels per character at size 20.
        Assert.Equal(new (string?, float, Color, float, Font?)[] { ("Gold: ", 0f, text.Color, 20f, s_Font), ("100", 60f, Color.FromBytes(255, 215, 0), 20f, s_Font) }, drawn);
    }

    [Fact]
    public void LinesWrapBetweenWordsAndAreAligned()
    {
        var text = MakeText(100f, 100f, 80f, 100f);
        text.Wrap = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Value = "aaa <color=#ff0000>bbb ccc</color> dddddddddd\nee";

        var drawn = m_Ui.Render().Select(c => $"{c.Text}@{c.Rect.X},{c.Rect.Y}").ToArray();

        // Lines are 23 pixels apart; the block of four is 89 pixels high, centred in 100.
        Assert.Equal(new[] { "aaa @105,105.5", "bbb@145,105.5", "ccc@125,128.5", "dddddddddd@90,151.5", "ee@130,174.5" }, drawn);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0f, 0f)]
    [InlineData(TextAlignment.LowerRight, 150f, 80f)]
    [InlineData(TextAlignment.MiddleRight, 150f, 40f)]
    [InlineData(TextAlignment.LowerCenter, 75f, 80f)]
    public void OneLineSitsWhereTheAlignmentSays(TextAlignment alignment, float x, float y)
    {
        var text = MakeText(0f, 0f, 200f, 100f);
        text.Alignment = alignment;
        text.Value = "hello";

        var drawn = Assert.Single(m_Ui.Render());

        Assert.Equal(new Vector2(x, y), drawn.Rect.Min);
    }

    [Fact]
    public void SizesScaleWithTheCanvasAndTheDefaultFontStandsIn()
    {
        m_Ui.Width = 1920;
        m_Ui.Height = 1080;
        var text = MakeText(0f, 0f, 200f, 100f);
        text.Font = null;
        text.Value = "x";
        // With neither an own font nor a default one, nothing is drawn. The default is looked up
        // when drawing, so setting it below is enough.
        Assert.Empty(m_Ui.Render());

        var fallback = new Font("fallback", new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 0, 0, 0, 0, 0, 0, 0 });
        UiSystem.DefaultFont = fallback;
        var drawn = Assert.Single(m_Ui.Render());
        Assert.Same(fallback, drawn.Font);
        // A window of 1920x1080 is 1.5 times the 1280x720 one, so size 20 becomes 30.
        Assert.Equal(30f, drawn.SizePixels);
    }

    [Fact]
    public void RichTextOffShowsTheTags()
    {
        var text = MakeText(0f, 0f, 400f, 30f);
        text.RichText = false;
        text.Value = "<color=#ff0000>x</color>";

        Assert.Equal("<color=#ff0000>x</color>", Assert.Single(m_Ui.Render()).Text);
        text.RichText = true;
        Assert.Equal("x", text.ShownText);
    }

    private Text MakeText(float x, float y, float width, float height)
    {
        var canvas = m_Ui.Canvas();
        var text = m_Ui.Box("text", canvas, x, y, width, height).SceneObject.AddComponent<Text>();
        text.Font = s_Font;
        text.FontSize = 20f;
        return text;
    }

    /// <summary>
    /// Rounds before the cast, since a channel that comes out just below a whole number would
    /// otherwise be cut to the next lower byte.
    /// </summary>
    private static string Hex(Color? color) => color is { } c
        ? $"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}{(int)MathF.Round(c.A * 255):x2}"
        : "-";
}

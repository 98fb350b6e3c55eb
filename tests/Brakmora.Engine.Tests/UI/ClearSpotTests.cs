using System.Numerics;

namespace Brakmora.Engine.Tests.UI;

using Brakmora.Engine.UI;

/// <summary>Room over the UI for a piece drawn on top: what counts as taken, and where a clear place is found.</summary>
public sealed class ClearSpotTests : IDisposable
{
    private static readonly Font s_Font = new("test", new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
    private static readonly Vector2 Window = new(1280f, 720f);
    private static readonly Vector2 Piece = new(100f, 40f);

    // The bottom-right corner, then the top-right one, 8 pixels in.
    private static readonly Vector2[] Corners = [new(1f, 1f), new(1f, 0f)];

    private readonly UiFixture m_Ui = new();

    public ClearSpotTests() => UiSystem.DefaultFont = s_Font;

    public void Dispose() => m_Ui.Dispose();

    private List<UiRect> Occupied(List<UiRect>? controls = null, List<UiRect>? plates = null)
    {
        m_Ui.Render();
        var taken = new List<UiRect>();
        UiSystem.Occupied(taken, controls, plates: plates);
        return taken;
    }

    private Text Label(Component parent, string value, float x, float y)
    {
        var text = m_Ui.Box("label", parent, x, y, 400f, 30f).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 20f;
        return text;
    }

    [Fact]
    public void TextsTakeTheirCharactersControlsAndPicturesTheirRectanglesPlatesNothingAndCardsAreKeptApart()
    {
        var canvas = m_Ui.Canvas();
        // A plate with a caption on it: the caption is taken, the plate is not.
        var plate = m_Ui.Panel("plate", canvas, 0f, 600f, 1280f, 120f);
        plate.RaycastTarget = false;
        Label(plate, "EXIT", 20f, 40f);
        m_Ui.Button("button", canvas, 1100f, 20f, 160f, 60f);
        var picture = m_Ui.Panel("picture", canvas, 500f, 300f, 64f, 64f);
        picture.RaycastTarget = false;
        m_Ui.Panel("hidden", canvas, 700f, 300f, 64f, 64f).Color = new Rendering.Color(1f, 1f, 1f, 0f);
        // A card that takes the pointer, with a picture on it: the picture is taken, the card only kept off where there is room.
        var card = m_Ui.Panel("card", canvas, 900f, 300f, 200f, 200f);
        var icon = m_Ui.Panel("icon", card, 10f, 10f, 20f, 20f);
        icon.RaycastTarget = false;

        var controls = new List<UiRect>();
        var plates = new List<UiRect>();
        var taken = Occupied(controls, plates);
        Assert.Equal([new UiRect(900f, 300f, 200f, 200f)], plates);
        Assert.Contains(new UiRect(910f, 310f, 20f, 20f), taken);
        taken.Remove(new UiRect(910f, 310f, 20f, 20f));

        // "EXIT" at 20 pixels, each character half its size wide (the recording painter's measure).
        Assert.Contains(new UiRect(20f, 640f, 40f, 20f), taken);
        Assert.Contains(new UiRect(1100f, 20f, 160f, 60f), taken);
        Assert.Contains(new UiRect(500f, 300f, 64f, 64f), taken);
        Assert.Equal(3, taken.Count);
        Assert.Equal([new UiRect(1100f, 20f, 160f, 60f)], controls);
    }

    [Fact]
    public void WhatACoverOverTheWholeWindowHidesIsOutOfReachAndWhatIsDrawnOverTheUiKeepsItsPlace()
    {
        var below = m_Ui.Canvas("below");
        m_Ui.Button("under", below, 1100f, 20f, 160f, 60f);
        var dialog = m_Ui.Menu("dialog", 5);
        m_Ui.Panel("dim", dialog, 0f, 0f, 1280f, 720f).Color = new Rendering.Color(0f, 0f, 0f, 0.8f);
        m_Ui.Button("close", dialog, 540f, 500f, 200f, 60f);

        var taken = Occupied();
        Assert.Equal([new UiRect(540f, 500f, 200f, 60f)], taken);

        UiSystem.Reserve(new UiRect(8f, 8f, 50f, 20f));
        UiSystem.Occupied(taken);
        Assert.Contains(new UiRect(8f, 8f, 50f, 20f), taken);
        // Each frame's drawing starts afresh.
        Assert.DoesNotContain(new UiRect(8f, 8f, 50f, 20f), Occupied());
    }

    [Fact]
    public void TheFirstClearAnchorWinsThenTheNearestClearPlaceAndTheLeastCoveredWhenNothingIsClear()
    {
        Assert.True(ClearSpot.TryFind([], Window, Piece, 8f, Corners, out var spot));
        Assert.Equal(new UiRect(1172f, 672f, 100f, 40f), spot);

        // The bottom-right corner is taken: the top-right one.
        UiRect[] corner = [new(1100f, 600f, 180f, 120f)];
        Assert.True(ClearSpot.TryFind(corner, Window, Piece, 8f, Corners, out spot));
        Assert.Equal(new UiRect(1172f, 8f, 100f, 40f), spot);

        // Both are: the clear place nearest the first, here just above what takes the corner (in steps of half the piece's height).
        UiRect[] both = [new(1100f, 600f, 180f, 120f), new(1100f, 0f, 180f, 100f)];
        Assert.True(ClearSpot.TryFind(both, Window, Piece, 8f, Corners, out spot));
        Assert.Equal(new UiRect(1172f, 548f, 100f, 40f), spot);

        // Nothing is clear: where it covers least, and a control before anything else.
        UiRect[] all = [new(0f, 0f, 1280f, 720f)];
        Assert.False(ClearSpot.TryFind(all, Window, Piece, 8f, Corners, out _));
        UiRect[] controls = [new(0f, 0f, 1280f, 360f)];
        var least = ClearSpot.Least([.. all, .. controls], controls, Window, Piece, 8f, Corners[0]);
        Assert.True(least.Y >= 360f, least.ToString());
    }

    [Fact]
    public void FindingRoomAllocatesNothing()
    {
        var canvas = m_Ui.Canvas();
        for (var i = 0; i < 12; i++)
            m_Ui.Button("b" + i, canvas, i * 100f, 600f, 90f, 120f);
        Label(canvas, "a caption", 20f, 20f);
        var taken = Occupied();
        UiRect[] corners = [new(0f, 0f, 1280f, 720f)];
        void Run()
        {
            for (var i = 0; i < 20; i++)
            {
                UiSystem.Occupied(taken);
                ClearSpot.TryFind(taken, Window, Piece, 8f, Corners, out _);
                ClearSpot.Least(corners, taken, Window, Piece, 8f, Corners[0]);
            }
        }

        Run();
        Assert.Equal(0, AllocationMeter.LeastBytes(Run));
    }
}

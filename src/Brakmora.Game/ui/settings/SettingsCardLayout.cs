using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Templates;

/// <summary>
/// Keeps a two-column settings card readable in a narrow window: side by side while the canvas
/// is wide enough for the card, else one column under the other on a narrower, taller card
/// (centred in the canvas, whatever its offset when wide, the desktop's column below the game's,
/// and as much room below the lower one as the wide card has). Whatever is anchored to the card's
/// top or bottom edge (title, buttons) moves with the edge. Checked after every frame's updates,
/// rearranged on a change.
/// </summary>
public class SettingsCardLayout : Behaviour
{
    /// <summary>Width of the stacked card: its buttons' row still fits, and so does a canvas 770 units wide.</summary>
    public const float NarrowWidth = 760f;

    // Space kept between the card and the canvas's sides, and between the stacked columns.
    private const float Margin = 20f;
    private const float ColumnGap = 16f;
    private const float ColumnWidth = 460f;

    public RectTransform? card;
    public SettingsColumns? columns;

    private Vector2 m_WideSize;
    private Vector2 m_WidePosition;
    private Vector2[] m_Game = [];
    private Vector2[] m_Desktop = [];
    private bool m_Narrow;

    /// <summary>Whether the columns are stacked now.</summary>
    public bool Narrow => m_Narrow;

    protected override void OnCreate()
    {
        if (card == null || columns == null)
            return;
        m_WideSize = card.SizeDelta;
        m_WidePosition = card.AnchoredPosition;
        m_Game = columns.Game.Select(r => r.AnchoredPosition).ToArray();
        m_Desktop = columns.Desktop.Select(r => r.AnchoredPosition).ToArray();
    }

    protected override void LateUpdate() => Fit();

    /// <summary>Arranges the card for its canvas as it is now.</summary>
    public void Fit()
    {
        if (card?.Canvas is not { } canvas || columns == null)
            return;
        var narrow = canvas.Size.X < m_WideSize.X + 2f * Margin;
        if (narrow != m_Narrow)
            Arrange(narrow);
    }

    private void Arrange(bool narrow)
    {
        m_Narrow = narrow;
        if (!narrow)
        {
            card!.SizeDelta = m_WideSize;
            card.AnchoredPosition = m_WidePosition;
            Place(columns!.Game, m_Game, Vector2.Zero);
            Place(columns.Desktop, m_Desktop, Vector2.Zero);
            return;
        }
        var gameLeft = m_Game.Min(p => p.X);
        var desktopLeft = m_Desktop.Min(p => p.X);
        var top = m_Desktop.Min(p => p.Y);
        var gameBottom = m_Game.Select((p, i) => p.Y + columns!.Game[i].SizeDelta.Y).Max();
        var desktopBottom = m_Desktop.Select((p, i) => p.Y + columns!.Desktop[i].SizeDelta.Y).Max();
        var below = m_WideSize.Y - MathF.Max(gameBottom, desktopBottom);
        var left = (NarrowWidth - ColumnWidth) * 0.5f;
        var drop = gameBottom + ColumnGap - top;
        Place(columns!.Game, m_Game, new Vector2(left - gameLeft, 0f));
        Place(columns.Desktop, m_Desktop, new Vector2(left - desktopLeft, drop));
        card!.SizeDelta = new Vector2(NarrowWidth, desktopBottom + drop + below);
        card.AnchoredPosition = Vector2.Zero;
    }

    private static void Place(RectTransform[] pieces, Vector2[] wide, Vector2 shift)
    {
        for (var i = 0; i < pieces.Length; i++)
            pieces[i].AnchoredPosition = wide[i] + shift;
    }
}

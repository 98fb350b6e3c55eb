using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Race;

/// <summary>
/// The minimap in a corner of the in-race screen: the track drawn once at the start from its
/// centre line, and a dot per car moved every frame, the player's a larger ring drawn over the
/// others; a car off the map shows at its edge. Hidden in a scene without a centre line. Moving
/// the dots allocates nothing.
/// </summary>
public class MiniMap : Behaviour
{
    public const int PictureSize = 256;

    /// <summary>Shows the track's picture; the dots are placed over its rectangle.</summary>
    public Image? track;

    /// <summary>The player's dot.</summary>
    public RectTransform? player;

    /// <summary>Dots for the computer cars, as many as may race.</summary>
    public RectTransform[] dots = [];

    public RacePositions? positions;

    private MiniMapPicture? m_Picture;

    /// <summary>The picture of the track, once drawn.</summary>
    public MiniMapPicture? Picture => m_Picture;

    protected override void Start()
    {
        var line = SceneObject.FindFirstObjectByType<CentreLine>();
        if (line == null || track == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        m_Picture = MiniMapPicture.Draw(line.Points, PictureSize, "minimap");
        track.Sprite = new Sprite(m_Picture.Texture);
        track.Color = Engine.Rendering.Color.White;
        foreach (var dot in dots)
            dot.SceneObject.SetActive(false);
        player?.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (m_Picture == null || positions == null || track == null)
            return;
        var size = track.RectTransform.SizeDelta;
        var shown = 0;
        var playerShown = false;
        for (var i = 0; i < positions.Count; i++)
        {
            var dot = positions.IsPlayer(i) ? player : shown < dots.Length ? dots[shown++] : null;
            if (dot == null)
                continue;
            playerShown |= dot == player;
            // A car off the picture (one falling away from the track) waits at its edge, on the
            // side where it is, its dot wholly on the map.
            var reach = (size - dot.SizeDelta) * 0.5f;
            dot.AnchoredPosition = Vector2.Clamp((m_Picture.ToPicture(positions.PositionOf(i)) - new Vector2(0.5f, 0.5f)) * size, -reach, reach);
            Show(dot, true);
        }
        for (var i = shown; i < dots.Length; i++)
            Show(dots[i], false);
        if (player != null)
            Show(player, playerShown);
    }

    private static void Show(RectTransform dot, bool shown)
    {
        if (dot.SceneObject.ActiveSelf != shown)
            dot.SceneObject.SetActive(shown);
    }
}

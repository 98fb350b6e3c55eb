using System.Numerics;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.UI;
using Brakmora.Race;
using Color = Brakmora.Engine.Rendering.Color;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Templates;

/// <summary>
/// Builds the countdown panel "PanelTime" that a race scene holds under "UI": an inactive canvas
/// with <see cref="PanelTimeCtr"/> and its timeline <see cref="CountdownCtr"/>, which plays when
/// the panel is switched on. Big figures on a soft dark disc in the middle of the window, drawn
/// above the in-race screen and the touch controls.
/// </summary>
public static class PanelTimeTemplate
{
    public const string Name = "PanelTime";

    private const int SortOrder = 5;

    /// <summary>Builds the panel, inactive, as a child of <paramref name="ui"/> (the race UI root).</summary>
    public static SceneObject Build(Transform ui)
    {
        var root = new SceneObject(Name);
        root.SetActive(false);
        root.Transform.SetParent(ui, worldPositionStays: false);
        PanelLook.FollowWindow(root.AddComponent<Canvas>()).SortOrder = SortOrder;
        RectTransform.Of(root);
        // The disc, a little above the middle, stays clear of the race screen round it: the bar
        // along the top, the speed along the bottom, the time trial's lap times on the left.
        root.GetComponent<Canvas>()!.MinimumSize = new Vector2(1070f, 570f);
        // Dark enough that the coloured figures keep their contrast over any part of the track.
        var disc = PanelLook.Box(root.Transform, "disc", PanelLook.Centre, new Vector2(0f, -30f), new Vector2(340f, 340f), new Color(0.02f, 0.03f, 0.07f, 0.82f));
        disc.Sprite = UiSprites.Circle;
        root.AddComponent<PanelTimeCtr>();
        var sound = root.AddComponent<AudioSource>();
        var countdown = root.AddComponent<CountdownCtr>();
        countdown.sound = sound;
        countdown.beep = Resources.Load<AudioClip>(Sounds.BeepPath);
        countdown.go = Resources.Load<AudioClip>(Sounds.GoPath);
        countdown.number = PanelLook.Label(root.Transform, "number", PanelLook.Centre, new Vector2(0f, -30f), new Vector2(800f, 300f), "", countdown.fontSize, PanelLook.Ink);
        return root;
    }
}

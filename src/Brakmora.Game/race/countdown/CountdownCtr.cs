using System.Globalization;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Engine.UI;
using Color = Brakmora.Engine.Rendering.Color;

namespace Brakmora.Race;

/// <summary>
/// The countdown timeline on "PanelTime", played when the panel is switched on: 3, 2 and 1, one
/// second of scaled game time each, with a beep, then "GO!" with the go sound, at which it runs
/// <see cref="PanelTimeCtr.Begin"/>; a moment later it hides its panel. The sounds follow the
/// sound setting. A countdown runs once: switched on again after it is over, the panel hides.
/// </summary>
public class CountdownCtr : Behaviour
{
    public const int From = 3;

    private static readonly Color[] Colors =
    [
        new(1f, 0.5f, 0.4f, 1f),
        new(1f, 0.6f, 0.2f, 1f),
        new(1f, 0.85f, 0.25f, 1f),
        new(0.35f, 1f, 0.45f, 1f),
    ];

    // "GO!" is three characters wide: set at this share of the figures' size.
    private const float GoShare = 0.6f;

    /// <summary>The big centred figure.</summary>
    public Text? number;

    /// <summary>Plays the beeps and the go sound.</summary>
    public AudioSource? sound;

    public AudioClip? beep;
    public AudioClip? go;

    /// <summary>Seconds each number is shown.</summary>
    public float stepSeconds = 1f;

    /// <summary>Seconds "GO!" is shown before the panel hides.</summary>
    public float goSeconds = 1f;

    /// <summary>Font size of the figure once it has settled; it pops in larger.</summary>
    public float fontSize = 200f;

    private PanelTimeCtr? panelTime;
    private float elapsed;
    private int shownStep = -1;
    private bool released;

    protected override void OnCreate() => panelTime = GetComponent<PanelTimeCtr>();

    protected override void OnEnable()
    {
        if (released)
            return;
        elapsed = 0f;
        shownStep = -1;
    }

    protected override void Update()
    {
        // The first frame shows "3" at time zero; from then on game time runs the timeline.
        if (shownStep >= 0)
            elapsed += Time.DeltaTime;
        var step = Math.Min((int)(elapsed / stepSeconds), From);
        if (step != shownStep)
            Show(step);
        var stepStart = step * stepSeconds;
        var length = step < From ? stepSeconds : goSeconds;
        if (step == From && elapsed >= stepStart + goSeconds)
        {
            SceneObject.SetActive(false);
            return;
        }
        Animate(Math.Clamp((elapsed - stepStart) / length, 0f, 1f), Colors[step]);
    }

    private void Show(int step)
    {
        shownStep = step;
        if (number != null)
            number.Value = step < From ? (From - step).ToString(CultureInfo.InvariantCulture) : "GO!";
        if (GameHelpCtr.GetInstance()._PlaySet._Sound && sound != null)
        {
            sound.Clip = step < From ? beep : go;
            sound.Play();
        }
        if (step == From && !released)
        {
            released = true;
            panelTime?.Begin();
        }
    }

    // Pops in large and settles, then fades out over the last quarter of its time. Even popped, a
    // figure (and the wider "GO!", set smaller) stays on the dark disc behind it, so it reads over any track.
    private void Animate(float progress, Color color)
    {
        if (number == null)
            return;
        var settle = 1f - progress;
        var size = shownStep < From ? fontSize : fontSize * GoShare;
        number.FontSize = size * (1f + 0.35f * settle * settle * settle * settle);
        var alpha = progress < 0.75f ? 1f : (1f - progress) * 4f;
        number.Color = color with { A = alpha };
    }
}

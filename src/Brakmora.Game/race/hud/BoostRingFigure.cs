using System.Globalization;
using Brakmora.Engine;
using Brakmora.Engine.UI;

namespace Brakmora.Race;

/// <summary>
/// On a touch boost button: writes how full its ring is ("62%") under the button's name, so the
/// boost level reads as a number as well as by the ring's sweep, as the race screen's bar does
/// with its figure. The ring is filled by the player's supervisor; this only reads it, after the
/// updates. Rewrites the figure without making strings.
/// </summary>
public class BoostRingFigure : Behaviour
{
    public Image? ring;
    public Text? figure;

    private readonly char[] m_Percent = new char[8];

    protected override void LateUpdate()
    {
        if (ring == null || figure == null)
            return;
        var percent = (int)MathF.Floor(ring.FillAmount * 100f + 1e-3f);
        percent.TryFormat(m_Percent, out var length, provider: CultureInfo.InvariantCulture);
        m_Percent[length++] = '%';
        figure.SetValue(m_Percent.AsSpan(0, length));
    }
}

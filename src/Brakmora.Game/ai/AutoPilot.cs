using Brakmora.Engine;
using Brakmora.Race;
using KartGame.KartSystems;

namespace Brakmora.AI;

/// <summary>
/// Lets the computer driver drive the player's car on the level's recorded lines, once the race
/// setup has created that car under "start". The car keeps its camera and supervisor. It answers
/// the continue offer too, at once, so that a run without a player never waits: it takes the
/// first offer of the race, and declines any later one, unless there is no result screen to
/// decline to (the test drive), where it takes every one.
/// </summary>
public class AutoPilot : Behaviour
{
    public int seed = 1;

    private bool m_Done;
    private PanelWatchCtr? m_Offer;
    private bool m_OfferWasUp;
    private int m_Offers;

    protected override void Update()
    {
        if (m_Done)
        {
            AnswerOffer();
            return;
        }
        var car = SceneObject.Find("start/car");
        var kart = car?.GetComponent<KartMovement>();
        if (kart == null)
            return;
        m_Done = true;
        var driver = new SceneObject("autodrive").AddComponent<AI>();
        driver.random = new Random(seed);
        driver.DriveCar(kart);
        m_Offer = SceneObject.Find("UI")?.Transform.Find("PanelWatch")?.SceneObject.GetComponent<PanelWatchCtr>();
        Log.Info("the computer drives the player's car");
    }

    private void AnswerOffer()
    {
        var up = m_Offer != null && m_Offer.SceneObject.ActiveSelf;
        if (up && !m_OfferWasUp)
            m_Offers++;
        m_OfferWasUp = up;
        if (!up)
            return;
        m_OfferWasUp = false;
        if (m_Offers == 1 || m_Offer!.Transform.Parent?.Find("PanelResult") == null)
        {
            Log.Info("the computer takes the offer to continue");
            m_Offer!.OnClickContinue();
        }
        else
        {
            Log.Info("the computer declines the offer to continue");
            m_Offer.OnClickNoThinks();
        }
    }
}

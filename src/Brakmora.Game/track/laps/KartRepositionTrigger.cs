using Brakmora.Core;
using Brakmora.Engine;
using KartGame.KartSystems;
using EngineInput = Brakmora.Engine.Input.Input;

namespace KartGame.Track;

/// <summary>
/// Puts its kart back at the last checkpoint it passed when the "Reset" button goes down, or when
/// asked (a fall in a time trial).
/// </summary>
public class KartRepositionTrigger : Behaviour
{
    [RequireInterface(typeof(IMovable))]
    public Component? movable;
    public TrackManager? trackManager;

    private IMovable? m_Movable;

    /// <exception cref="InvalidCastException"><see cref="movable"/> is set to something that is not an <see cref="IMovable"/>.</exception>
    protected override void OnCreate() => m_Movable = movable == null ? null : (IMovable)movable;

    protected override void Update()
    {
        if (EngineInput.GetButtonDown(EngineInput.ResetButton))
            Reposition();
    }

    /// <summary>Whether the kart was put back: not without a kart, a manager or a racer the manager knows.</summary>
    public bool Reposition() => m_Movable != null && trackManager != null && trackManager.ReplaceMovable(m_Movable);
}

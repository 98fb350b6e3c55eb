using Brakmora.Assists;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.Audio;
using Brakmora.Input;
using KartGame.KartSystems;

namespace Brakmora.Race;

/// <summary>
/// On the start point "start": hides the loading cover, starts the countdown, creates the
/// player's car at the start with the touch input (through the driving assists in a race),
/// announces the start and prepares the race state.
/// </summary>
public class StartCtr : Behaviour
{
    public SceneObject? car;
    public AudioSource? areYouReady;
    public SceneObject? UI_O;
    public SceneObject? _PanelTime;
    public InputCtr? inputCtr;

    protected override void Start()
    {
        UI_O = SceneObject.Find("UI");
        _PanelTime = UI_O?.Transform.Find("PanelTime")?.SceneObject;
        areYouReady = GetComponent<AudioSource>();
        var game = GameHelpCtr.GetInstance();
        UI_O?.Transform.Find("PanelLoading")?.SceneObject.SetActive(false);
        // The countdown panel's timeline plays when the panel is switched on.
        _PanelTime?.SetActive(true);
        inputCtr = UI_O?.Transform.Find("MyCtr")?.SceneObject.GetComponent<InputCtr>();
        if (game._SelectCar?._fbx_path is { } carPath)
            car = CarManager.Instance.create_prefab(carPath, Transform);
        else
            Log.Error("no car selected for the race: no player car created");
        if (car != null)
            GetComponent<Track.TimeTrialCtr>()?.Join(car);
        if (car != null && inputCtr != null)
        {
            var input = CarInput(car, inputCtr);
            car.GetComponent<KartMovement>()?.SetInputCtr(input);
            car.GetComponent<KartAnimation>()?.SetInputCtr(input);
        }
        if (game._PlaySet._Sound)
            areYouReady?.Play();
        game.Init();
    }

    // A race drives through the assists; a time trial's records and ghost are the player's own driving.
    private static InputCtr CarInput(SceneObject car, InputCtr controls)
    {
        var assists = AssistSet.Current;
        if (!Track.TimeTrial.Active)
        {
            if (assists.Any)
                Log.Info("assists on: " + assists.Names(", "));
            return AssistInput.Wrap(car, controls);
        }
        if (assists.Any)
            Log.Info("the assists stay off in a time trial: its records are the player's own driving");
        return controls;
    }
}

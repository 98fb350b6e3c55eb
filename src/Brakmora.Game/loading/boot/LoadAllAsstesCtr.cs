using System.Collections;
using Brakmora.Core;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Loading;

/// <summary>
/// The boot scene's component: keeps the screen awake, shows the network state, reads the saved
/// game, starts the content delivery, starts the background level download and loads the main
/// scene. When the content server cannot be reached it offers a retry for a few seconds of real
/// time, then goes on with the levels already on this computer.
/// </summary>
public class LoadAllAsstesCtr : Behaviour, ICancelHandler
{
    public const string NetNotReachable = "<color=#ff0000>Network Not Reachable</color>";
    public const string NetCarrier = "<color=#ffff00>Carrier Data Network</color>";
    public const string NetLocal = "<color=#00ff00>Local Area Network</color>";

    public const string ConnectingText = "Connecting to the content server\u2026";
    public const string LoadingText = "Loading content\u2026";
    public const string StartingText = "Opening the garage\u2026";

    /// <summary>Real seconds the retry is offered before the boot goes on without the server.</summary>
    public const float RetrySeconds = 5f;

    /// <summary>The network state, rewritten every frame.</summary>
    public Text? _TxNet;

    /// <summary>The retry button, shown only while the retry is offered.</summary>
    public SceneObject? _BtnErr;

    /// <summary>The quit button, shown only when the game's own content is damaged.</summary>
    public SceneObject? _BtnQuit;

    /// <summary>The busy ring, hidden when the boot cannot go on.</summary>
    public SceneObject? _Busy;

    /// <summary>What the boot is doing.</summary>
    public Text? _TxState;

    private bool m_GoOn;
    private bool m_Damaged;

    /// <summary>Raised when the game's own content is damaged, so the boot cannot go on.</summary>
    public static event Action? ContentDamaged;

    /// <summary>What the boot screen says when the game's own content is damaged.</summary>
    public static string DamagedText(string problem) =>
        $"The game's files are damaged, so it cannot start:\n{problem}\nInstall the game again.";

    /// <summary>The count-down text, seconds left included.</summary>
    public static string OfflineText(int seconds) =>
        $"Could not reach the content server.\nPlaying with the levels on this computer in {seconds} s";

    /// <summary>The network text for <paramref name="reachability"/>, one constant string each.</summary>
    public static string NetText(NetworkReachability reachability) => reachability switch
    {
        NetworkReachability.NotReachable => NetNotReachable,
        NetworkReachability.ReachableViaCarrierDataNetwork => NetCarrier,
        _ => NetLocal,
    };

    /// <summary>
    /// Whether the boot offers a retry after the content delivery started with
    /// <paramref name="status"/>: only when a content server other than the shipped content
    /// could not be reached. Shipped content has nothing to retry.
    /// </summary>
    public static bool OffersRetry(ContentDeliveryStatus status, bool isRemote) =>
        status == ContentDeliveryStatus.Offline && isRemote;

    protected override void Start()
    {
        Application.SleepTimeoutSeconds = SleepTimeout.NeverSleep;
        StartRoutine(LoadVersion());
    }

    protected override void Update()
    {
        if (_TxNet != null)
            _TxNet.Value = NetText(Application.InternetReachability);
    }

    /// <summary>
    /// The boot sequence: reads the saved game, waits for the content delivery to start, offers a
    /// retry when its server could not be reached, starts the level download and loads the main
    /// scene. The main scene never loads before the content delivery has started.
    /// </summary>
    public IEnumerator LoadVersion()
    {
        // The saved game is read before the menus, so damaged files are dealt with at boot.
        // Damaged shipped lists are refused before they can touch the player's progress.
        try
        {
            GameHelpCtr.GetInstance().GetMaps();
        }
        catch (ContentException e)
        {
            Log.Error($"the game cannot start: {e.Message}");
            m_Damaged = true;
            Application.Fail(1);
            SetState(DamagedText(e.Message));
            _Busy?.SetActive(false);
            if (_BtnQuit != null)
            {
                _BtnQuit.SetActive(true);
                UiNavigation.Select(_BtnQuit.GetComponent<Button>());
            }
            ContentDamaged?.Invoke();
            yield break;
        }
        var content = ContentDeliveryService.Instance;
        SetState(content.IsRemote ? ConnectingText : LoadingText);
        var started = content.InitializeAsync();
        yield return started;
        if (OffersRetry(started.Result, content.IsRemote))
            yield return OfferRetry();
        SetState(StartingText);
        DownLoadCtr.Instance.DownMaps();
        yield return LoadUtilsCtr.GetInstance().LoadMainScene();
    }

    /// <summary>
    /// Shows the retry button with the focus and counts <see cref="RetrySeconds"/> of real time
    /// down in the status line, then hides the button and ends; Escape ends it at once. Retry
    /// (<see cref="OnClickErr"/>) stops it instead.
    /// </summary>
    public IEnumerator OfferRetry()
    {
        m_GoOn = false;
        if (_BtnErr != null)
        {
            _BtnErr.SetActive(true);
            UiNavigation.Select(_BtnErr.GetComponent<Button>());
        }
        var shown = 0;
        for (var left = RetrySeconds; left > 0f && !m_GoOn; left -= Time.UnscaledDeltaTime)
        {
            var seconds = (int)MathF.Ceiling(left);
            if (seconds != shown)
                SetState(OfflineText(shown = seconds));
            yield return null;
        }
        _BtnErr?.SetActive(false);
    }

    /// <summary>
    /// Retry: hides the button and runs the boot sequence again. The sequence that offered the
    /// retry stops here, so only one of them goes on to the main scene.
    /// </summary>
    public void OnClickErr()
    {
        StopAllRoutines();
        _BtnErr?.SetActive(false);
        StartRoutine(LoadVersion());
    }

    /// <summary>Escape while the retry is offered: go on without the server now.</summary>
    public void OnCancel()
    {
        if (m_Damaged)
            Application.Quit();
        m_GoOn = true;
    }

    private void SetState(string text)
    {
        if (_TxState != null)
            _TxState.Value = text;
    }
}

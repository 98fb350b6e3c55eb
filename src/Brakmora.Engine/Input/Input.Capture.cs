namespace Brakmora.Engine.Input;

public static partial class Input
{
    private static bool s_Capturing;
    private static bool s_Caught;
    private static InputBinding s_Catch;
    private static int s_Polls;
    private static int s_CatchPoll = -1;

    /// <summary>Whether a capture waits for its input.</summary>
    public static bool IsCapturing => s_Capturing;

    /// <summary>
    /// Whether a capture owns the devices this frame: it waits, or caught its input in this
    /// frame's poll. Menus stay deaf meanwhile, so the press meant for a binding does nothing else.
    /// </summary>
    public static bool CaptureHoldsDevices => s_Capturing || s_CatchPoll == s_Polls;

    /// <summary>
    /// Waits for the next input of any device to go down (a key, a gamepad button, an axis past
    /// <see cref="PressThreshold"/>), from the next poll on, so whatever is held now is not taken.
    /// The poll that sees one keeps it for <see cref="TryTakeCapture"/>. A capture already waiting
    /// starts again.
    /// </summary>
    public static void BeginCapture()
    {
        s_Capturing = true;
        s_Caught = false;
    }

    /// <summary>Stops waiting and forgets an input caught but not taken.</summary>
    public static void CancelCapture()
    {
        s_Capturing = false;
        s_Caught = false;
    }

    /// <summary>Hands out the input the capture caught, once; false while it waits or when none runs.</summary>
    public static bool TryTakeCapture(out InputBinding binding)
    {
        binding = s_Catch;
        if (!s_Caught)
            return false;
        s_Caught = false;
        return true;
    }

    private static void Catch()
    {
        s_Polls++;
        if (!s_Capturing || !First(down: true, out var binding))
            return;
        s_Capturing = false;
        s_Caught = true;
        s_Catch = binding;
        s_CatchPoll = s_Polls;
    }
}

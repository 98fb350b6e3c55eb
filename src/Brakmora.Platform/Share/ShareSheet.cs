using Brakmora.Platform.Notices;
using Brakmora.Engine;

namespace Brakmora.Platform.Share;

/// <summary>
/// The desktop's share sheet: the text goes to the clipboard, and a short notice on screen says
/// so. Without a window (a headless run) there is no clipboard: the text goes to the log and the
/// notice says that instead. Main thread only.
/// </summary>
public static class ShareSheet
{
    public const string CopiedNotice = "Invitation copied to the clipboard";
    public const string LoggedNotice = "No clipboard without a window: the invitation is in the log";

    /// <summary>How long the notice stays, in real seconds.</summary>
    public const float NoticeSeconds = 2.5f;

    /// <summary>Shares <paramref name="text"/>; returns whether it reached the clipboard.</summary>
    public static bool Share(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var window = Host.Current as IDesktopWindow;
        var copied = window != null;
        if (window != null)
        {
            window.CopyToClipboard(text);
            Log.Info("shared: the invitation is on the clipboard");
        }
        else
        {
            Log.Info("shared without a clipboard: " + text);
        }
        ScreenNotice.Show(copied ? CopiedNotice : LoggedNotice, NoticeSeconds);
        return copied;
    }
}

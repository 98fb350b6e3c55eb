using System.Collections;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Platform.Share;

namespace Brakmora.Services;

/// <summary>The garage's invitation to play: its text, and the share routine the garage runs on itself.</summary>
public static class ShareInvitation
{
    /// <summary>The invitation naming the store page at <paramref name="storeUrl"/>.</summary>
    public static string Message(string storeUrl) =>
        "I'm playing Brakmora. It's really wonderful! Let's play together! \n " + storeUrl + " ";

    /// <summary>
    /// The share routine: at the end of the frame the invitation, with the store address of the
    /// desktop settings, goes to the share sheet; the routine ends a second later. The caller
    /// reports the share event itself, at once.
    /// </summary>
    public static IEnumerator Share()
    {
        yield return WaitForEndOfFrame.Instance;
        ShareSheet.Share(Message(DesktopSettings.Current.storeUrl));
        yield return new WaitForSeconds(1f);
    }
}

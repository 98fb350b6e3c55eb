/*
 * Starts the invitation's share routine on a component in a headless host and checks what is
 * logged, which notice appears and when the routine ends. The store address comes from a settings
 * file that is written before the routine runs. Info lines are gathered through the static log
 * event, which the constructor joins and Dispose leaves.
 */
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Platform.Share;
using Brakmora.Services;

namespace Brakmora.Game.Tests.Services;

public sealed class ShareInvitationTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly List<string> m_Info = new();

    public ShareInvitationTests()
    {
        DesktopSettings.ResetCurrent();
        Log.MessageLogged += OnLogged;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLogged;
        DesktopSettings.ResetCurrent();
        m_Data.Dispose();
    }

    [Fact]
    public void The_routine_shares_the_invitation_with_the_configured_store_address_at_the_end_of_the_frame()
    {
        m_Data.Write(DesktopSettings.File, """{ "storeUrl": "https://store.example/brakmora" }""");
        using var host = new HeadlessHost();
        var panel = new SceneObject("PanelMain").AddComponent<Panel>();
        const string expected = "I'm playing Brakmora. It's really wonderful! Let's play together! \n https://store.example/brakmora ";
        Assert.Equal(expected, ShareInvitation.Message("https://store.example/brakmora"));

        var routine = panel.StartRoutine(ShareInvitation.Share());

        // Starting the routine shows nothing yet; the single step that follows reaches the end of
        // the frame, where the notice and the log line appear.
        Assert.Null(SceneObject.Find("Notice"));
        host.Step();

        Assert.Single(m_Info, line => line.EndsWith(expected));
        Assert.Equal(ShareSheet.LoggedNotice, SceneObject.Find("Notice/panel/text")!.GetComponent<Text>()!.Value);
        Assert.False(routine.IsDone);
        // The routine is still running after one step and must have finished by 62 in total.
        host.Step(61);
        Assert.True(routine.IsDone);
    }

    private void OnLogged(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
            m_Info.Add(message);
    }

    private sealed class Panel : Behaviour
    {
    }
}

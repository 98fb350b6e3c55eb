using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.Input;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Templates;
using Brakmora.Track;
using Brakmora.UI;
using Sounds = Brakmora.UI.SoundBank;

namespace Brakmora.Game.Tests.Templates;

/// <summary>
/// The pause card under the keys, as a player moves over it: left and right along its buttons,
/// up and down between the rows, in a wide and a narrow (stacked) window; and in a time trial
/// its assists' rows say they are off.
/// </summary>
public sealed class PauseFocusTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();

    public PauseFocusTests()
    {
        Sounds.Register();
        UiSprites.Register();
        PlayingSetTemplate.Register();
        GameHelpCtr.GetInstance().Init();
    }

    public void Dispose()
    {
        TimeTrial.Active = false;
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static string Focused => UiNavigation.Focused?.SceneObject.Name ?? "nothing";

    private SceneObject OpenPause(int width, int height)
    {
        m_Host.Screen = (width, height);
        var ui = new SceneObject("UI");
        var pause = Resources.LoadRequired<ObjectTemplate>(PlayingSetTemplate.Path).Instantiate(ui.Transform);
        pause.GetComponent<Brakmora.Race.PanelPlayingSet>()!.InitData();
        m_Host.Step(3);
        return pause;
    }

    private void Tap(Key key)
    {
        m_Host.Devices.Press(key);
        m_Host.Step();
        m_Host.Devices.Release(key);
        m_Host.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    [InlineData(500, 700)]
    public void LeftAndRightGoAlongTheButtonsAndUpAndDownBetweenTheRows(int width, int height)
    {
        OpenPause(width, height);
        Assert.Equal("BtnResume", Focused);

        // Along the row, stopping at its ends.
        var along = new List<string>();
        foreach (var key in new[] { Key.RightArrow, Key.RightArrow, Key.RightArrow, Key.LeftArrow, Key.LeftArrow, Key.LeftArrow })
        {
            Tap(key);
            along.Add(Focused);
        }
        Assert.Equal(["BtnReplay", "BtnMenu", "BtnMenu", "BtnReplay", "BtnResume", "BtnResume"], along);

        // Up from each button goes to the last row above it, and down comes back to the row of
        // buttons; stacked, the desktop's column lies under the game's.
        var stacked = width < 800;
        string[] above = stacked ? ["BtnDIFFICULTY", "BtnDIFFICULTY", "BtnDIFFICULTY"] : ["BtnBRAKE_ASSIST", "BtnBRAKE_ASSIST", "BtnDIFFICULTY"];
        string[] buttons = ["BtnResume", "BtnReplay", "BtnMenu"];
        for (var i = 0; i < buttons.Length; i++)
        {
            UiNavigation.Select(FindButton(buttons[i]));
            Tap(Key.UpArrow);
            Assert.Equal(above[i], Focused);
            Tap(Key.DownArrow);
            Assert.Contains(Focused, buttons);
        }
        UiNavigation.Select(FindButton("BtnResume"));
        Tap(Key.UpArrow);
        Tap(Key.UpArrow);
        Assert.Equal(stacked ? "BtnTOUCH_CONTROLS" : "BtnSTEERING_ASSIST", Focused);
    }

    [Fact]
    public void InATimeTrialTheAssistsRowsSayTheyAreOffAndTakeNoClicks()
    {
        var assists = DesktopSettings.Current.assists;
        assists.steering = true;
        TimeTrial.Active = true;
        var pause = OpenPause(1280, 720);
        string[] rows = ["BtnAUTO-ACCELERATE", "BtnSTEERING_ASSIST", "BtnBRAKE_ASSIST"];
        foreach (var row in rows)
        {
            var button = pause.Transform.Find("card/" + row)!.SceneObject.GetComponent<Button>()!;
            Assert.False(button.Interactable);
            Assert.Equal(PlayingSetTemplate.AssistsOffText, button.Transform.Find("state")!.SceneObject.GetComponent<Text>()!.Value);
        }

        // Another setting changed in the pause leaves them as they say.
        pause.GetComponent<DesktopSetCtr>()!.OnClickVsync();
        m_Host.Step();
        Assert.All(rows, row => Assert.Equal(PlayingSetTemplate.AssistsOffText, pause.Transform.Find($"card/{row}/state")!.SceneObject.GetComponent<Text>()!.Value));
        Assert.True(assists.steering);

        // Up from resume passes over them to a row the player can use.
        Tap(Key.UpArrow);
        Assert.DoesNotContain(Focused, rows);
        Assert.NotEqual("BtnResume", Focused);
    }

    private static Button FindButton(string name) =>
        SceneObject.Find("UI")!.Transform.Find("PanelPlayingSet/card/" + name)!.SceneObject.GetComponent<Button>()!;
}

/*
 * Exercises the settings panel in a headless main scene, where the constructor opens it by a click
 * so that tests start with it showing. A change must reach the live settings at once, while the
 * files are expected to change when the panel closes, so several tests look at both sides. Game
 * settings go to playSet.json and desktop settings to a file of their own. MenuWorld's fresh data
 * directory is what makes the starting values predictable.
 */
using Brakmora.Data;
using Brakmora.Engine.Audio;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.UI;

namespace Brakmora.Game.Tests.Menus;

public sealed class SettingsTests : IDisposable
{
    private readonly MenuWorld m_World;

    public SettingsTests()
    {
        m_World = new MenuWorld();
        m_World.Click("PanelMain", "TopBar/BtnSet");
        Panel = m_World.Settings;
    }

    public void Dispose() => m_World.Dispose();

    private PanelSetCtr Panel { get; }

    /// <summary>
    /// The live settings object. A test that writes to it directly must then call the panel's
    /// matching Set method to bring the display in line.
    /// </summary>
    private static PlaySet Set => MenuWorld.Game._PlaySet;

    private void Click(string path) => m_World.Click("PanelSet", path);

    [Fact]
    public void Music_off_stops_the_music_at_once_and_close_writes_it()
    {
        var music = SceneObject.Find("music")!.GetComponent<AudioSource>()!;
        // Without this the later check for silence would also pass if the music had never started.
        Assert.True(music.IsPlaying);
        Click("card/BtnMUSIC");
        Assert.Equal("off", Panel._TxMusic!.Value);
        Assert.False(Set._Music);
        // Gives the audio source one more frame to react to the flag.
        m_World.Host.Step();
        Assert.False(music.IsPlaying);
        // The file still holds the old value until the panel closes. The match is on exact JSON
        // text, so added spacing would break it.
        Assert.Contains("\"_Music\":true", m_World.Data.Read("/playSet.json"));

        Click("card/BtnClose");
        Assert.False(Panel.SceneObject.ActiveSelf);
        Assert.Contains("\"_Music\":false", m_World.Data.Read("/playSet.json"));
    }

    [Theory]
    [InlineData("card/BtnSOUND", "_TxSound")]
    [InlineData("card/BtnREVERSE_CAMERA", "_TxReverseCamera")]
    public void The_other_toggles_flip_their_flag_and_text(string button, string field)
    {
        // The field is looked up by name, so renaming it in PanelSetCtr fails here at run time and
        // not when compiling.
        var text = (Engine.UI.Text)typeof(PanelSetCtr).GetField(field)!.GetValue(Panel)!;
        var before = text.Value;
        Click(button);
        Assert.NotEqual(before, text.Value);
        Assert.Contains(text.Value, new[] { "on", "off" });
        // A second click must restore the first text, whichever state the toggle began in.
        Click(button);
        Assert.Equal(before, text.Value);
    }

    [Fact]
    public void The_layout_arrows_wrap_and_change_the_saved_layout_at_once()
    {
        // 5 is the last layout, so one step right wraps to 0 and one step left from there wraps
        // back to 5.
        Set._Controller = 5;
        Panel.SetControler();
        Click("card/BtnControlerRight");
        Assert.Equal(0, Set._Controller);
        Assert.Equal("Button A", Panel._TxControler!.Value);
        Click("card/BtnControlerLeft");
        Assert.Equal(5, Set._Controller);
        Assert.Equal("Sensor B", Panel._TxControler.Value);
    }

    [Fact]
    public void The_chooser_steps_on_its_own_and_only_choose_saves_its_layout()
    {
        // Moves the saved layout off 0 first, so the chooser can be seen to start from the saved
        // value.
        Click("card/BtnControlerRight");
        Assert.Equal(1, Set._Controller);
        Click("card/BtnControler");
        var chooser = Panel._PanelControler!;
        Assert.True(chooser.ActiveSelf);
        Assert.Equal("Button B", Panel._TxControlerTitle!.Value);
        Assert.Equal(new[] { false, true, false, false, false, false }, Panel._GoControlers.Select(g => g.ActiveSelf));

        // Two steps left from 1 go to 0 and then wrap to 5, while the saved layout stays 1 until
        // Choose is clicked.
        m_World.Click("PanelSet", "PanelControler/card/BtnPanelControlerLeft");
        m_World.Click("PanelSet", "PanelControler/card/BtnPanelControlerLeft");
        Assert.Equal(5, Panel.ChooserLayout);
        Assert.Equal(1, Set._Controller);
        Assert.True(Panel._GoControlers[5].ActiveSelf);

        m_World.Click("PanelSet", "PanelControler/card/BtnChoose");
        Assert.Equal(5, Set._Controller);
        Assert.Equal("Sensor B", Panel._TxControler!.Value);
        Assert.False(chooser.ActiveSelf);
    }

    /// <summary>
    /// 6 and -1 lie just outside the valid 0 to 5; both take the title of layout 0 but show none of
    /// the layout objects.
    /// </summary>
    [Theory]
    [InlineData(0, "Button A")]
    [InlineData(3, "Steering Wheel B")]
    [InlineData(4, "Sensor A")]
    [InlineData(6, "Button A")]
    [InlineData(-1, "Button A")]
    public void Layout_titles_and_a_stored_layout_out_of_range(int layout, string title)
    {
        Assert.Equal(title, PanelSetCtr.GetControlerTitle(layout));
        Set._Controller = layout;
        Panel.SetControler();
        Panel.OnClickChangeControler();
        Assert.Equal(title, Panel._TxControlerTitle!.Value);
        Assert.Equal(layout is >= 0 and < 6 ? 1 : 0, Panel._GoControlers.Count(g => g.ActiveSelf));
        // One step from a stored value out of range must bring the chooser back to a valid layout.
        Panel.OnClickPanelControlerRight();
        Assert.InRange(Panel.ChooserLayout, 0, 5);
    }

    [Fact]
    public void The_sensitivity_slider_shows_the_stored_value_and_stores_its_own_times_1000_truncated()
    {
        Set._SensitiveControl = 500;
        Panel.SetSensitiveControl();
        Assert.Equal(0.5f, Panel._SliderSensitiveContol!.Value, 4);
        // 0.7349 times 1000 is 734.9, which is cut to 734; rounding would store 735.
        Panel._SliderSensitiveContol.Value = 0.7349f;
        Assert.Equal(734, Set._SensitiveControl);
    }

    [Fact]
    public void Desktop_settings_change_at_once_and_close_writes_them_to_their_own_file()
    {
        var before = DesktopSettings.Current.showFps;
        Click("card/BtnSHOW_FPS");
        Assert.Equal(!before, DesktopSettings.Current.showFps);
        Click("card/BtnTOUCH_CONTROLS");
        Assert.Equal(DesktopSettings.TouchAlways, DesktopSettings.Current.touchControls);
        // No file yet, so neither reading the settings at start-up nor the two clicks wrote one.
        Assert.False(m_World.Data.Exists(DesktopSettings.File));
        Click("card/BtnClose");
        var saved = JsonHelper.getJson<DesktopSettings>(m_World.Data.Read(DesktopSettings.File));
        Assert.Equal(!before, saved.showFps);
        Assert.Equal(DesktopSettings.TouchAlways, saved.touchControls);
        // Desktop settings must not leak into the game's own settings file.
        Assert.DoesNotContain("showFps", m_World.Data.Read("/playSet.json"));
    }

    [Fact]
    public void Each_assist_row_switches_its_own_assist_and_close_writes_them()
    {
        // A new player's panel: the steering assist on, and the row says it is so for new players.
        var desktop = Panel.SceneObject.GetComponent<DesktopSetCtr>()!;
        // The tuples run auto-accelerate, steering, brake, on the panel and in the settings alike.
        Assert.Equal(("off", "on", "off"), (desktop._TxAutoAccelerate!.Value, desktop._TxSteeringAssist!.Value, desktop._TxBrakeAssist!.Value));
        var note = Panel.Transform.Find("card/TxSTEERING ASSIST note")!.SceneObject;
        Assert.True(note.ActiveInHierarchy);
        Assert.Equal("on for new players", note.GetComponent<Text>()!.Value);
        Click("card/BtnSTEERING_ASSIST");
        Assert.Equal(("off", "off", "off"), (desktop._TxAutoAccelerate.Value, desktop._TxSteeringAssist.Value, desktop._TxBrakeAssist.Value));
        Click("card/BtnAUTO-ACCELERATE");
        // Two clicks bring the brake assist back to off, showing that the row toggles and leaves
        // its neighbours alone.
        Click("card/BtnBRAKE_ASSIST");
        Click("card/BtnBRAKE_ASSIST");
        var assists = DesktopSettings.Current.assists;
        Assert.Equal((true, false, false), (assists.autoAccelerate, assists.steering, assists.brake));
        Assert.Equal(("on", "off", "off"), (desktop._TxAutoAccelerate.Value, desktop._TxSteeringAssist.Value, desktop._TxBrakeAssist.Value));

        Click("card/BtnClose");
        // Read back from the file, since DesktopSettings.Current would match even if nothing had
        // been written.
        var saved = JsonHelper.getJson<DesktopSettings>(m_World.Data.Read(DesktopSettings.File)).assists;
        Assert.Equal((true, false, false), (saved.autoAccelerate, saved.steering, saved.brake));
    }

    [Fact]
    public void The_ui_scale_steps_by_tenths_within_its_range_applies_at_once_and_close_writes_it()
    {
        var card = SceneObject.Find("PanelSet")!.Transform.Find("card")!.SceneObject.GetComponent<RectTransform>()!;
        var before = card.ScreenRect;
        Assert.Equal("100%", Panel.GetComponent<DesktopSetCtr>()!._TxUiScale!.Value);

        // The card needs about 1100x684 units of a 1280x720 window: it grows a little, then no more.
        Click("card/BtnUiScaleUp");
        Assert.Equal(1.1f, DesktopSettings.Current.uiScale, 4);
        Assert.Equal(1.1f, UiSystem.Scale, 4);
        Assert.Equal("110%", Panel.GetComponent<DesktopSetCtr>()!._TxUiScale!.Value);
        // At 1.1 the card would need about 752 units of height, so its growth stops near 720/684,
        // or 1.05, just above the 1.04 asked for here.
        Assert.True(card.ScreenRect.Width > before.Width * 1.04f, $"{card.ScreenRect} against {before}");
        // Six more steps from 1.1 would reach 1.7; the setting must stop at 1.5.
        for (var i = 0; i < 6; i++)
            Click("card/BtnUiScaleUp");
        Assert.Equal(1.5f, DesktopSettings.Current.uiScale, 4);
        Assert.Equal("150%", Panel.GetComponent<DesktopSetCtr>()!._TxUiScale!.Value);
        var grown = card.ScreenRect;
        // Even at the largest setting the card has to stay inside the window.
        Assert.True(grown.X >= 0f && grown.Y >= 0f && grown.Max.X <= 1280f && grown.Max.Y <= 720f, grown.ToString());

        // Nine steps down from 1.5 would reach 0.6; the setting must stop at 0.8.
        for (var i = 0; i < 9; i++)
            Panel.GetComponent<DesktopSetCtr>()!.OnClickUiScaleDown();
        Assert.Equal(0.8f, DesktopSettings.Current.uiScale, 4);
        Assert.Equal(0.8f, UiSystem.Scale, 4);
        // Shrinking is not limited by the window, so the width follows the scale exactly.
        Assert.Equal(before.Width * 0.8f, card.ScreenRect.Width, 2);

        Assert.False(m_World.Data.Exists(DesktopSettings.File));
        Click("card/BtnClose");
        Assert.Equal(0.8f, JsonHelper.getJson<DesktopSettings>(m_World.Data.Read(DesktopSettings.File)).uiScale, 4);
    }
}

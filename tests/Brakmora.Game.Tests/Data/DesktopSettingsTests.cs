/*
 * Checks how the desktop settings are loaded, corrected and saved. DesktopSettings.Current reads
 * the file on first use and keeps the result until ResetCurrent, so the tests write their files
 * first and reset before checking what a save left behind. Unreadable JSON costs the whole file,
 * which is moved aside, whereas a bad value costs just that value. Whether a settings or progress
 * file exists also matters, because it decides if the player counts as new.
 */
using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempDataDir m_Data = new();

    /// <summary>
    /// The cached settings are static and outlive a test; without this the first read could return
    /// another test's values instead of this directory's file.
    /// </summary>
    public DesktopSettingsTests() => DesktopSettings.ResetCurrent();

    public void Dispose()
    {
        // Leaves no values from this test's directory behind for whichever test reads the settings
        // next.
        DesktopSettings.ResetCurrent();
        m_Data.Dispose();
    }

    [Fact]
    public void Saved_settings_come_back_and_keys_a_file_lacks_keep_their_defaults()
    {
        // The two known values differ from their defaults, and the unknown key must be passed over
        // without spoiling them.
        m_Data.Write(DesktopSettings.File, "{\"showFps\":true,\"masterVolume\":0.25,\"unknown\":3}");
        var settings = DesktopSettings.Current;
        Assert.True(settings.showFps);
        Assert.Equal(0.25f, settings.masterVolume);
        Assert.True(settings.vsync);
        Assert.Equal(DesktopSettings.TouchAuto, settings.touchControls);
        Assert.Equal(DesktopSettings.DefaultStoreUrl, settings.storeUrl);

        settings.fullScreen = true;
        settings.Save();
        // Without the reset, Current would return the object just changed and prove nothing about
        // the file.
        DesktopSettings.ResetCurrent();
        Assert.True(DesktopSettings.Current.fullScreen);
        Assert.True(DesktopSettings.Current.showFps);
    }

    /// <summary>
    /// A volume of 7 is held to 1 and -1 to 0, while an unknown touch word or a blank store address
    /// gives way to its default. The last row shows that valid values are left alone.
    /// </summary>
    [Theory]
    [InlineData("{\"masterVolume\":7}", 1f, "auto", DesktopSettings.DefaultStoreUrl)]
    [InlineData("{\"masterVolume\":-1,\"touchControls\":\"sometimes\",\"storeUrl\":\" \"}", 0f, "auto", DesktopSettings.DefaultStoreUrl)]
    [InlineData("{\"touchControls\":\"never\",\"storeUrl\":\"https://shop.example/b\"}", 1f, "never", "https://shop.example/b")]
    public void Values_out_of_range_fall_back_field_by_field(string json, float volume, string touch, string store)
    {
        m_Data.Write(DesktopSettings.File, json);
        var settings = DesktopSettings.Current;
        Assert.Equal(volume, settings.masterVolume);
        Assert.Equal(touch, settings.touchControls);
        Assert.Equal(store, settings.storeUrl);
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_a_warning_and_the_defaults_apply()
    {
        // Broken off in the middle of a value, so the text cannot be parsed at all.
        m_Data.Write(DesktopSettings.File, "{\"vsync\": maybe");
        var settings = DesktopSettings.Current;
        Assert.True(settings.vsync);
        Assert.False(settings.showFps);
        // A file was there, so its player is no new one: the assists stay off.
        Assert.False(settings.assists.steering);
        // The damaged text is kept under the new name, where a later save of the settings does not
        // overwrite it.
        Assert.True(m_Data.Exists(DesktopSettings.File + ".bad"));
        Assert.Single(m_Data.Warnings);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_the_defaults()
    {
        // Something exists at the path but cannot be read as a file; loading must end in defaults,
        // not an exception.
        Directory.CreateDirectory(m_Data.PathOf(DesktopSettings.File));
        Assert.Equal(1f, DesktopSettings.Current.masterVolume);
        Assert.True(DesktopSettings.Current.vsync);
    }

    // A new player (no file yet, no progress) has the steering assist on; a player with progress
    // who never changed a desktop setting, or a file from before the assists, has them all off.
    [Theory]
    [InlineData(null, false, true)]
    [InlineData(null, true, false)]
    [InlineData("{\"showFps\":true}", false, false)]
    [InlineData("{\"assists\":{\"autoAccelerate\":false,\"steering\":false,\"brake\":false}}", false, false)]
    public void A_new_player_starts_with_the_steering_assist_on_and_the_assists_come_back_as_saved(string? file, bool progress, bool steering)
    {
        // A null row leaves the file out altogether, which is not the same as a file without
        // assists: only the former can belong to a new player.
        if (file != null)
            m_Data.Write(DesktopSettings.File, file);
        // The progress only has to be there before Current is first used, as that is when the
        // player is judged new or not.
        if (progress)
            m_Data.Write(DataFile.PlayInfo, "{\"_Gold\":2555,\"_Level\":2}");
        var settings = DesktopSettings.Current;
        Assert.Equal((false, steering, false), (settings.assists.autoAccelerate, settings.assists.steering, settings.assists.brake));
        // Working out the defaults must not create the file; it appears with the first save.
        Assert.Equal(file != null, m_Data.Exists(DesktopSettings.File));

        // Flipped from whatever the row started with, so the value read back cannot be the
        // starting default. In the first row steering goes from true to false and must stay false,
        // although the player began as a new one.
        settings.assists.steering = !steering;
        settings.assists.brake = true;
        settings.Save();
        Assert.Contains($"\"assists\":{{\"autoAccelerate\":false,\"steering\":{(!steering ? "true" : "false")},\"brake\":true}}", m_Data.Read(DesktopSettings.File));
        DesktopSettings.ResetCurrent();
        Assert.Equal((false, !steering, true), (DesktopSettings.Current.assists.autoAccelerate, DesktopSettings.Current.assists.steering, DesktopSettings.Current.assists.brake));
    }

    // A damaged assists block costs at most the assists it damages, never the rest of the file.
    [Theory]
    [InlineData("{\"showFps\":true,\"assists\":{\"brake\":true,\"steering\":\"yes\",\"autoAccelerate\":1}}", false, false, true, 2)]
    [InlineData("{\"showFps\":true,\"assists\":[true,true]}", false, false, false, 1)]
    [InlineData("{\"showFps\":true,\"assists\":\"all\"}", false, false, false, 1)]
    [InlineData("{\"showFps\":true,\"assists\":null}", false, false, false, 0)]
    [InlineData("{\"showFps\":true,\"assists\":{\"steering\":true,\"turbo\":{\"on\":true},\"brake\":null}}", false, true, false, 1)]
    public void A_damaged_assists_block_is_read_leniently(string json, bool autoAccelerate, bool steering, bool brake, int warnings)
    {
        m_Data.Write(DesktopSettings.File, json);
        var settings = DesktopSettings.Current;
        Assert.True(settings.showFps);
        Assert.Equal((autoAccelerate, steering, brake), (settings.assists.autoAccelerate, settings.assists.steering, settings.assists.brake));
        Assert.Equal(warnings, m_Data.Warnings.Count);
        // Every warning has to name the block, so the player can tell which part of the file was
        // passed over.
        Assert.All(m_Data.Warnings, w => Assert.Contains("assists", w));
        // The file as a whole still counts as readable, so it must not be moved aside.
        Assert.False(m_Data.Exists(DesktopSettings.File + ".bad"));
    }

    /// <summary>
    /// The limits are 0.8 and 1.5: 3 comes down to 1.5, 0.1 and -2 go up to 0.8, and 0.8 itself is
    /// accepted without a warning.
    /// </summary>
    [Theory]
    // the file's uiScale -> the scale used, and whether a warning says so
    [InlineData("1.3", 1.3f, false)]
    [InlineData("0.8", 0.8f, false)]
    [InlineData("3", 1.5f, true)]
    [InlineData("0.1", 0.8f, true)]
    [InlineData("-2", 0.8f, true)]
    public void A_ui_scale_out_of_range_is_held_to_it_with_a_warning_and_the_rest_of_the_file_stays(string value, float scale, bool warned)
    {
        m_Data.Write(DesktopSettings.File, "{\"showFps\":true,\"uiScale\":" + value + "}");
        var settings = DesktopSettings.Current;
        // Compared to four decimals, since tenths have no exact float form.
        Assert.Equal(scale, settings.uiScale, 4);
        Assert.True(settings.showFps);
        // Counts the warnings that name uiScale, so a message about another setting would not
        // disturb the result.
        Assert.Equal(warned ? 1 : 0, m_Data.Warnings.Count(w => w.Contains("uiScale", StringComparison.Ordinal)));
        Assert.False(m_Data.Exists(DesktopSettings.File + ".bad"));
    }

    /// <summary>
    /// Off the tenths, 1.23 + 0.1 would be 1.33 but ends at 1.3, and 1.27 - 0.1 would be 1.17 but
    /// ends at 1.2. At either limit a further step changes nothing.
    /// </summary>
    [Theory]
    // scale, steps -> the next scale: tenths, held within 0.8 and 1.5, a hand-edited value put on the tenths
    [InlineData(1f, 1, 1.1f)]
    [InlineData(1.5f, 1, 1.5f)]
    [InlineData(0.8f, -1, 0.8f)]
    [InlineData(1.23f, 1, 1.3f)]
    [InlineData(1.27f, -1, 1.2f)]
    public void The_ui_scale_steps_by_tenths_within_its_range(float scale, int steps, float next) =>
        Assert.Equal(next, DesktopSettings.StepUiScale(scale, steps), 4);
}

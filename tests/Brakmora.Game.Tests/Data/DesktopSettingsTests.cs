using Brakmora.Data;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Data;

public sealed class DesktopSettingsTests : IDisposable
{
    private readonly TempDataDir m_Data = new();

    public DesktopSettingsTests() => DesktopSettings.ResetCurrent();

    public void Dispose()
    {
        DesktopSettings.ResetCurrent();
        m_Data.Dispose();
    }

    [Fact]
    public void Saved_settings_come_back_and_keys_a_file_lacks_keep_their_defaults()
    {
        m_Data.Write(DesktopSettings.File, "{\"showFps\":true,\"masterVolume\":0.25,\"unknown\":3}");
        var settings = DesktopSettings.Current;
        Assert.True(settings.showFps);
        Assert.Equal(0.25f, settings.masterVolume);
        Assert.True(settings.vsync);
        Assert.Equal(DesktopSettings.TouchAuto, settings.touchControls);
        Assert.Equal(DesktopSettings.DefaultStoreUrl, settings.storeUrl);

        settings.fullScreen = true;
        settings.Save();
        DesktopSettings.ResetCurrent();
        Assert.True(DesktopSettings.Current.fullScreen);
        Assert.True(DesktopSettings.Current.showFps);
    }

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
        m_Data.Write(DesktopSettings.File, "{\"vsync\": maybe");
        var settings = DesktopSettings.Current;
        Assert.True(settings.vsync);
        Assert.False(settings.showFps);
        Assert.True(m_Data.Exists(DesktopSettings.File + ".bad"));
        Assert.Single(m_Data.Warnings);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_gives_the_defaults()
    {
        Directory.CreateDirectory(m_Data.PathOf(DesktopSettings.File));
        Assert.Equal(1f, DesktopSettings.Current.masterVolume);
        Assert.True(DesktopSettings.Current.vsync);
    }
}

using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Engine.UI;
using Brakmora.Game.Tests.Loading;
using Brakmora.Game.Tests.TestSupport;

namespace Brakmora.Game.Tests.Core;

/// <summary>Saves that cannot be written: the old file stays, the player is told once, and the next save tries again.</summary>
public sealed class GameHelpCtrSaveFailureTests : IDisposable
{
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors = new();

    public void Dispose()
    {
        m_Errors.Dispose();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static GameHelpCtr Game => GameHelpCtr.GetInstance();

    // A directory with something in it where the file goes: no rename replaces it, even for root.
    private void Block(string file)
    {
        File.Delete(m_Data.PathOf(file));
        Directory.CreateDirectory(m_Data.PathOf(file));
        File.WriteAllText(m_Data.PathOf(file) + "/inside", "");
    }

    private void Unblock(string file) => Directory.Delete(m_Data.PathOf(file), recursive: true);

    private bool NoticeShown()
    {
        var texts = new List<Text>();
        SceneObject.FindObjectsByType(texts);
        return texts.Any(t => t.Value == GameHelpCtr.SaveFailedNotice && t.SceneObject.ActiveInHierarchy);
    }

    // Longer than any notice stays.
    private void LetTheNoticeGo() => m_Host.Step(6 * 60);

    [Fact]
    public void A_failed_save_is_logged_told_once_and_written_with_the_next_save_of_any_file()
    {
        Game.GetMaps();
        Block(DataFile.PlayInfo);

        Game.AddGold(500);
        Assert.False(Game.SavePlayInfo());
        Assert.Contains(m_Errors.Lines, e => e.Contains(m_Data.PathOf(DataFile.PlayInfo)) && e.Contains("could not be saved"));
        Assert.True(NoticeShown());
        Assert.Empty(Directory.GetFiles(m_Data.Root, "*.tmp"));

        // Told once: more failures while it still fails say nothing more to the player.
        LetTheNoticeGo();
        Game.AddGold(100);
        Assert.False(Game.SaveMaps() && Game.SavePlayInfo());
        m_Host.Step();
        Assert.False(NoticeShown());

        // Writable again: the settings' save brings the progress, as it is now, along.
        Unblock(DataFile.PlayInfo);
        Assert.True(Game.SavePlaySet());
        Assert.Equal(700, JsonHelper.getJson<PlayInfo>(m_Data.Read(DataFile.PlayInfo))._Gold);

        // A new failure after saving worked again is told again.
        Block(DataFile.Maps);
        Assert.False(Game.SaveMaps());
        Assert.True(NoticeShown());
    }

    [Fact]
    public void An_upgrade_whose_list_cannot_be_written_leaves_the_old_version_so_the_next_start_merges_again()
    {
        const string oldVersion = "{\"_Cars\":0,\"_Maps\":0,\"_Base\":0}";
        m_Data.Write(DataFile.Version, oldVersion);
        // Damage, with an older one in the way so it cannot be moved aside, and so cannot be replaced.
        Block(DataFile.Maps);
        Directory.CreateDirectory(m_Data.PathOf(DataFile.Maps) + ".bad/older");

        new SceneObject("menu").AddComponent<Brakmora.Loading.LoadingFirstCtr>();
        m_Host.Step();

        Assert.True(m_Data.Exists(DataFile.Cars));
        Assert.Equal(oldVersion, m_Data.Read(DataFile.Version));
        Assert.Empty(Directory.GetFiles(m_Data.Root, "*.tmp"));
        Assert.True(NoticeShown());
    }
}

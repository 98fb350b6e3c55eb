/*
 * Runs content publishing, download and caching against a folder made by PublishedContent, from
 * the catalogue up to a race on a level that only the published content has. The fixture supplies
 * a data directory, a host and an error log, and keeps the cache under that directory. A test
 * configures the shared delivery service with the published folder, then steps the host until the
 * asynchronous work is done, since nothing advances without those frames. Dispose has to undo the
 * configuration, because the service is one static instance.
 */
using Brakmora.Core;
using Brakmora.Data;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Platform.ContentDelivery;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>The game on a published content base (a folder here; a server fetches the same way).</summary>
public sealed class ServedContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the directory and the host exist by
    /// the time the game content is registered.
    /// </summary>
    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors;

    public ServedContentTests()
    {
        GameContent.Register();
        m_Errors = new LoggedErrors();
    }

    private static ContentDeliveryService Delivery => ContentDeliveryService.Instance;

    private string Cache => Path.Combine(m_Data.Root, "cache");

    public void Dispose()
    {
        // Comes first, so the shared service no longer points at the published folder when the
        // host and the directory go away.
        Delivery.Configure(null, Cache);
        m_Errors.Dispose();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    [Fact]
    public void PublishingListsEveryLevelWithItsPathFileAndTheBootContent()
    {
        using var published = new PublishedContent(withServerLevel: false);

        // Reads the catalogue back from disk rather than using the object Publish returned, so its
        // written form is checked too.
        var catalog = ContentCatalogJson.Read(File.ReadAllBytes(Path.Combine(published.Folder, ContentCatalog.FileName)), "test");

        var scenes = catalog.Entries.Where(e => e.IsScene).Select(e => e.Address).Order().ToArray();
        Assert.Equal(new[] { "Level1", "Level2", "Level3", "Level4", "Level5", "Level6" }, scenes);
        Assert.True(catalog.TryGet("Level3", out var level));
        // Published names are not the source paths: Assets/Txt/points/PointLevel3.txt is delivered
        // as points/PointLevel3.txt.
        Assert.Equal(new[] { "levels/Level3.json", "points/PointLevel3.txt" }, catalog.FilesOf(level).Select(f => f.Name));
        Assert.Contains("Assets/Materials/LightBord.mat", level.Dependencies);
        // Checks one direction only: boot entries must be texts or level images, but such an entry
        // may lack the mark without failing here.
        Assert.All(catalog.Entries.Where(e => e.Boot), e => Assert.True(e.Address.StartsWith("Text/") || e.Address.StartsWith("Sprites/level")));
        foreach (var file in catalog.Entries.SelectMany(e => e.Files))
            Assert.Equal(file.Size, new FileInfo(Path.Combine(published.Folder, file.Name)).Length);
    }

    [Fact]
    public void ADamagedLevelIsNotPublished()
    {
        using var published = new PublishedContent(withServerLevel: false);
        var source = Path.Combine(Path.GetDirectoryName(published.Folder)!, "source");
        File.WriteAllText(Path.Combine(source, "levels/Level2.json"), "{\"points\": [");
        // A folder that does not exist yet, so its absence afterwards proves that the failed
        // publish wrote nothing, not even the intact levels.
        var output = Path.Combine(Path.GetDirectoryName(published.Folder)!, "again");

        var error = Assert.Throws<ContentException>(() => ContentPublisher.Publish(source, output));

        Assert.Contains("Level2", error.Message);
        Assert.False(Directory.Exists(output));
    }

    [Fact]
    public void ALevelOnlyTheServerHasJoinsTheLevelListAfterTheBootKeepingProgressAndCanBeRaced()
    {
        using var published = new PublishedContent(withServerLevel: true);
        // A player who won three stars on the first level with the shipped content.
        m_Data.Write(DataFile.Version, "{\"_Cars\":1,\"_Maps\":1,\"_Base\":1}");
        // The search text includes the space after the colon as the shipped list has it; without a
        // match the stars would stay 0 and the check of levels[0] would fail.
        var maps = ShippedContent.Text("Text/Maps").Replace("\"_StarNum\": 0", "\"_StarNum\": 3");
        m_Data.Write(DataFile.Maps, maps);
        Delivery.Configure(published.Folder, Cache);

        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 600));

        Assert.Equal(ContentDeliveryStatus.Ready, Delivery.Status);
        Assert.True(File.Exists(Path.Combine(Cache, "text/Maps.json")));
        var levels = GameHelpCtr.GetInstance().GetMaps();
        // Six shipped levels plus the published one, which is added last and locked, while the
        // stars of the first level survive the merge.
        Assert.Equal(7, levels.Length);
        Assert.Equal(PublishedContent.ServerLevel, levels[6]._SceneName);
        Assert.True(levels[6]._IsLock);
        Assert.Equal(3, levels[0]._StarNum);

        // The selection is made before the scene loads, in the order a race is started from the
        // menus.
        RaceSelection.SelectForScene(PublishedContent.ServerLevel);
        var caller = new SceneObject("caller").AddComponent<Caller>();
        caller.StartRoutine(LoadUtilsCtr.GetInstance().LoadScene(PublishedContent.ServerLevel));
        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == PublishedContent.ServerLevel, 600));

        Assert.True(File.Exists(Path.Combine(Cache, $"levels/{PublishedContent.ServerLevel}.json")));
        Assert.NotNull(SceneObject.Find("GameFinish"));
        Assert.Empty(m_Errors.Lines);
    }

    [Fact]
    public void ACacheFileDamagedOnDiskIsFetchedAgain()
    {
        using var published = new PublishedContent(withServerLevel: false);
        Delivery.Configure(published.Folder, Cache);
        var init = Delivery.InitializeAsync();
        Assert.True(m_Host.StepUntil(() => init.IsDone, 600));
        var first = Delivery.DownloadDependenciesAsync("Level2");
        Assert.True(m_Host.StepUntil(() => first.IsDone, 600));
        var cached = Path.Combine(Cache, "levels/Level2.json");
        File.WriteAllText(cached, "damaged on disk");
        // Configuring again makes the service start over, so the next download has to judge the
        // file on disk instead of relying on what it fetched a moment ago.
        Delivery.Configure(published.Folder, Cache);
        init = Delivery.InitializeAsync();
        Assert.True(m_Host.StepUntil(() => init.IsDone, 600));

        var again = Delivery.DownloadDependenciesAsync("Level2");
        Assert.True(m_Host.StepUntil(() => again.IsDone, 600));

        Assert.True(again.Succeeded);
        // More than zero bytes means the damaged file was not accepted as cached; success alone
        // would not show that.
        Assert.True(again.BytesNeeded > 0);
        Assert.Equal(File.ReadAllText(Path.Combine(published.Folder, "levels/Level2.json")), File.ReadAllText(cached));
    }

    /// <summary>
    /// Has no behaviour of its own; a routine needs a component to run on, and this one carries
    /// LoadScene.
    /// </summary>
    private sealed class Caller : Behaviour
    {
    }
}

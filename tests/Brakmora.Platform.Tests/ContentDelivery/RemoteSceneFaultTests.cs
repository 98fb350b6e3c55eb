/*
 * Loads scenes through a ServedSite whose server is made to fail, and checks what the caller is
 * left with. The constructor initialises the delivery while the server still answers honestly, so
 * the catalogue is known before Spoil breaks one file or the whole server. A scene with a shipped
 * copy then falls back to it with a warning, while one without fails and leaves the active scene
 * alone. Where the server still runs, AssertHeals clears the fault and expects the same delivery
 * to fetch everything.
 */
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

/// <summary>Loading a remote scene whose content will not come: the shipped copy, or one error and the caller stays.</summary>
public sealed class RemoteSceneFaultTests : IDisposable
{
    private readonly ServedSite m_Site = new();

    public RemoteSceneFaultTests()
    {
        Assert.Equal(ContentDeliveryStatus.Ready, m_Site.Initialize());
    }

    public void Dispose() => m_Site.Dispose();

    public static TheoryData<string> Causes() => new() { "not found", "wrong bytes", "server gone" };

    [Theory]
    [MemberData(nameof(Causes))]
    public void ARemoteSceneThatCannotBeFetchedButIsShippedLoadsTheShippedCopy(string cause)
    {
        Spoil(cause, "levels/Track.json");

        Assert.Equal(ServedSite.ShippedLevelText, m_Site.LoadScene(ServedSite.ShippedScene));

        Assert.Equal(ServedSite.ShippedScene, SceneManager.ActiveScene.Name);
        Assert.Contains(m_Site.Warnings, w => w.Contains($"\"{ServedSite.ShippedScene}\"") && w.Contains("stands in"));
        Assert.Empty(m_Site.Errors);
        Assert.Null(m_Site.Service.SceneDownload);
        m_Site.AssertCacheValid();
        // The server has been disposed in this case, so there is nothing left to heal from.
        if (cause == "server gone")
            return;
        m_Site.AssertHeals();
        Assert.StartsWith("Track from the server", m_Site.LoadScene(ServedSite.ShippedScene));
    }

    [Theory]
    [MemberData(nameof(Causes))]
    public void ARemoteSceneThatCannotBeFetchedAndIsNotShippedFailsWithOneErrorNamingItAndTheCallerStays(string cause)
    {
        var scene = SceneManager.ActiveScene;
        // Created before the failing load, so finding it undestroyed afterwards shows that the
        // caller's scene was not torn down.
        var caller = new SceneObject("caller");
        Spoil(cause, ServedSite.ServerLevel);

        Assert.Null(m_Site.LoadScene(ServedSite.ServerScene));

        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.False(caller.IsDestroyed);
        // The site's scene builder names its object "level", so finding none shows that nothing
        // was built.
        Assert.Null(SceneObject.Find("level"));
        Assert.Contains($"\"{ServedSite.ServerScene}\"", Assert.Single(m_Site.Errors));
        Assert.Null(m_Site.Service.SceneDownload);
        m_Site.AssertCacheValid();
        if (cause == "server gone")
            return;
        m_Site.AssertHeals();
    }

    [Fact]
    public void ARemoteSceneLoadShowsItsDownloadWhileItRunsAndBuildsFromTheFetchedFiles()
    {
        // Slowing the level file keeps the load unfinished while its download is inspected below.
        m_Site.Server.SetFault(ServedSite.ServerLevel, ContentFault.Slow(TimeSpan.FromMilliseconds(200)));
        var load = m_Site.Service.LoadSceneAsync(ServedSite.ServerScene, LoadSceneMode.Single, activateOnLoad: true, priority: 100);

        var download = m_Site.Service.SceneDownload;
        Assert.NotNull(download);
        Assert.Equal(ServedSite.ServerScene, download.Address);
        // The scene depends on its path file, so both files count, and with nothing cached yet the
        // sum is their full sizes.
        Assert.Equal(m_Site.FileOf(ServedSite.ServerLevel).Size + m_Site.FileOf(ServedSite.ServerPath).Size, download.BytesNeeded);
        m_Site.Host.Step();
        Assert.False(download.IsDone);
        m_Site.Run(load);
        m_Site.Host.Step();

        Assert.True(load.Succeeded);
        Assert.Null(m_Site.Service.SceneDownload);
        Assert.StartsWith("Hill", SceneObject.Find("level")!.GetComponent<BuiltLevel>()!.Text);
        m_Site.AssertCacheValid();
    }

    private void Spoil(string cause, string file)
    {
        switch (cause)
        {
            case "not found":
                m_Site.Server.SetFault(file, ContentFault.NotFound);
                break;
            case "wrong bytes":
                m_Site.Server.SetFault(file, ContentFault.WrongBytes);
                break;
            default:
                // ServedSite.Dispose disposes the server again at the end of the test, so a second
                // Dispose has to be harmless.
                m_Site.Server.Dispose();
                break;
        }
    }
}

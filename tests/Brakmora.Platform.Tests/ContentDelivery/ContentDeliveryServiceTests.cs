/*
 * Runs ContentDeliveryService on shipped content, with no server involved. The constructor
 * registers two scenes, one that builds and one whose builder throws, and the tests then load them
 * or ask for addresses that don't exist or are refused. Loads finish only as frames pass, so a
 * test starts one, calls m_Host.Step and then looks at the operation, the active scene and the
 * error lines.
 */
using System.Collections;
using Brakmora.Engine;
using Brakmora.Platform.ContentDelivery;

namespace Brakmora.Platform.Tests.ContentDelivery;

public sealed class ContentDeliveryServiceTests : IDisposable
{
    private readonly ContentFolder m_Content = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LogLines m_Log = new();
    private readonly ContentDeliveryService m_Delivery = new();

    public ContentDeliveryServiceTests()
    {
        // ContentFolder has already pointed Resources.ContentRoot at its temporary folder by now,
        // as field initialisers run before the constructor body.
        m_Content.Write("levels/Track.json", "{}");
        m_Delivery.UseShipped(new ContentCatalog(0, new[] { Scene("Track"), Scene("Broken") }), address => address switch
        {
            "Track" => _ => new SceneObject("track"),
            _ => _ =>
            {
                // An object is made before the throw so that a failed load has something to clean
                // up; the failure test checks that it is gone.
                new SceneObject("half-built");
                throw new InvalidDataException("track data damaged");
            },
        });
    }

    /// <summary>
    /// Undoes the set-up in reverse, so the content root is put back only after the host is gone.
    /// </summary>
    public void Dispose()
    {
        m_Log.Dispose();
        m_Host.Dispose();
        m_Content.Dispose();
    }

    public static TheoryData<string> RefusedAddresses() => new()
    {
        "", " ", "../x", "..", ".", "a/b", "a\\b", "/rooted", "C:track", "Track\n",
    };

    /// <summary>
    /// Pairs an address with words its error line must hold: an unknown address, a builder that
    /// throws, and the refused addresses, which share one cause.
    /// </summary>
    public static TheoryData<string, string> FailedLoads()
    {
        var loads = new TheoryData<string, string>
        {
            { "Nowhere", "no scene at that address" },
            { "Broken", "track data damaged" },
        };
        foreach (var address in RefusedAddresses())
            loads.Add(address, "refused");
        return loads;
    }

    [Fact]
    public void WithTheShippedContentInitialiseCompletesReadyAtOnceAndDownloadsNeedNothing()
    {
        // No frame is stepped in this test, so both operations have to be complete when the calls
        // return.
        var operation = m_Delivery.InitializeAsync();
        var download = m_Delivery.DownloadDependenciesAsync("Track");

        Assert.True(operation.Succeeded);
        Assert.Equal(ContentDeliveryStatus.Ready, operation.Result);
        Assert.False(m_Delivery.IsRemote);
        Assert.True(download.Succeeded);
        Assert.Equal(0, download.BytesNeeded);
        // An unknown address fails the download through its result alone; the check below wants no
        // error line for it.
        Assert.False(m_Delivery.DownloadDependenciesAsync("Nowhere").Succeeded);
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void ALoadReplacesTheOpenSceneAtTheEndOfTheFrame()
    {
        var old = new SceneObject("old");

        var operation = m_Delivery.LoadSceneAsync("Track", LoadSceneMode.Single, activateOnLoad: true, priority: 100);
        // Nothing may change inside the call itself, as the caller's scene is still running; the
        // step below carries out the swap.
        Assert.False(operation.IsDone);
        m_Host.Step();

        Assert.True(operation.Succeeded);
        Assert.Equal("Track", SceneManager.ActiveScene.Name);
        Assert.True(old.IsDestroyed);
        Assert.NotNull(SceneObject.Find("track"));
        Assert.Empty(m_Log.Errors);
    }

    [Theory]
    [MemberData(nameof(FailedLoads))]
    public void AFailedLoadCompletesAndLeavesTheCallerInPlaceWithOneErrorLineSayingWhy(string address, string cause)
    {
        var scene = SceneManager.ActiveScene;
        // The caller lives in the open scene, so it would vanish with that scene if a failed load
        // replaced it.
        var caller = new SceneObject("caller").AddComponent<Caller>();

        caller.StartRoutine(caller.Load(m_Delivery, address));
        m_Host.Step(3);

        Assert.True(caller.Resumed, "the caller still waits for the load");
        Assert.True(caller.Operation!.IsDone);
        Assert.False(caller.Operation.Succeeded);
        Assert.Same(scene, SceneManager.ActiveScene);
        Assert.Same(caller, SceneObject.Find("caller")?.GetComponent<Caller>());
        Assert.Null(SceneObject.Find("half-built"));
        var error = Assert.Single(m_Log.Errors);
        Assert.Contains($"\"{address}\"", error);
        Assert.Contains(cause, error);
    }

    /// <summary>
    /// The size of 2 matches the "{}" written for Track.
    /// </summary>
    private static ContentEntry Scene(string address) =>
        new(address, ContentEntry.SceneKind, new[] { new ContentFile($"levels/{address}.json", $"levels/{address}.json", 2, "") }, Array.Empty<string>());

    private sealed class Caller : Behaviour
    {
        public AsyncOperation? Operation { get; private set; }

        public bool Resumed { get; private set; }

        public IEnumerator Load(ContentDeliveryService delivery, string address)
        {
            Operation = delivery.LoadSceneAsync(address, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
            yield return Operation;
            // Reached only once the yielded operation completes, so a load that failed without
            // completing would leave Resumed false.
            Resumed = true;
        }
    }
}

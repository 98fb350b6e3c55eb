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
        m_Content.Write("levels/Track.json", "{}");
        m_Delivery.Scenes.Register("Track", ["levels/Track.json"], _ => new SceneObject("track"));
        m_Delivery.Scenes.Register("Broken", [], _ =>
        {
            new SceneObject("half-built");
            throw new InvalidDataException("track data damaged");
        });
        // Registered, but its file is not in the folder.
        m_Delivery.Scenes.Register("Gone", ["levels/Gone.json"], _ => new SceneObject("gone"));
    }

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

    public static TheoryData<string, string> FailedLoads()
    {
        var loads = new TheoryData<string, string>
        {
            { "Nowhere", "no scene is registered" },
            { "Broken", "track data damaged" },
            { "Gone", "levels/Gone.json" },
        };
        foreach (var address in RefusedAddresses())
            loads.Add(address, "refused");
        return loads;
    }

    [Fact]
    public void InitialiseCompletesReadyWhenEverySceneHasItsContent()
    {
        var delivery = new ContentDeliveryService();
        delivery.Scenes.Register("Track", ["levels/Track.json"], _ => { });

        var operation = delivery.InitializeAsync();

        Assert.True(operation.Succeeded);
        Assert.Equal(ContentDeliveryStatus.Ready, operation.Result);
        Assert.Empty(m_Log.Warnings);
    }

    [Fact]
    public void InitialiseCompletesAndNamesTheSceneAndFileThatAreMissing()
    {
        var operation = m_Delivery.InitializeAsync();

        Assert.True(operation.IsDone);
        Assert.Equal(ContentDeliveryStatus.Offline, operation.Result);
        var warning = Assert.Single(m_Log.Warnings);
        Assert.Contains("\"Gone\"", warning);
        Assert.Contains("levels/Gone.json", warning);
    }

    [Fact]
    public void ALoadReplacesTheOpenSceneAtTheEndOfTheFrame()
    {
        var old = new SceneObject("old");

        var operation = m_Delivery.LoadSceneAsync("Track", LoadSceneMode.Single, activateOnLoad: true, priority: 100);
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

    [Theory]
    [MemberData(nameof(RefusedAddresses))]
    public void TheRegistryRefusesAnAddressThatIsNotAPlainName(string address)
    {
        var registry = new SceneRegistry();

        Assert.Throws<ArgumentException>(() => registry.Register(address, [], _ => { }));
        Assert.False(registry.TryResolve(address, out _));
    }

    [Theory]
    [InlineData("../secret.json", false)]
    [InlineData("levels/../../secret.json", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("C:/levels/x.json", false)]
    [InlineData("levels\\x.json", false)]
    [InlineData("levels//x.json", false)]
    [InlineData("levels/./x.json", false)]
    [InlineData("", false)]
    [InlineData("levels/Level1.json", true)]
    [InlineData("Assets/Txt/points/PointLevel1.txt", true)]
    public void TheRegistryTakesOnlyContentFilesInsideTheContentFolder(string file, bool taken)
    {
        var registry = new SceneRegistry();

        var error = Record.Exception(() => registry.Register("Track", [file], _ => { }));

        Assert.Equal(taken, error == null);
        Assert.Equal(taken, registry.TryResolve("Track", out _));
    }

    private sealed class Caller : Behaviour
    {
        public AsyncOperation? Operation { get; private set; }

        public bool Resumed { get; private set; }

        public IEnumerator Load(ContentDeliveryService delivery, string address)
        {
            Operation = delivery.LoadSceneAsync(address, LoadSceneMode.Single, activateOnLoad: true, priority: 100);
            yield return Operation;
            Resumed = true;
        }
    }
}

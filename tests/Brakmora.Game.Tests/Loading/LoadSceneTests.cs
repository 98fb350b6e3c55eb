/*
 * Loads race scenes by address through LoadUtilsCtr and checks which scene is open afterwards.
 * Loads run as routines on a Caller object or through LoadSceneRunner, and the host is stepped to
 * carry them out. A failed load must leave the same main scene open, let its caller go on and log
 * one error naming the address; AssertLoadFailsInTheMainScene holds these checks. LoadingFirst and
 * GameFinish serve as marks of the main and the race scene.
 */
using System.Collections;
using Brakmora.Engine;
using Brakmora.Game.Tests.TestSupport;
using Brakmora.Loading;
using Brakmora.Race;
using Brakmora.Templates;

namespace Brakmora.Game.Tests.Loading;

/// <summary>Race scenes come through the content delivery; the main scene and the boot stay built in.</summary>
public sealed class LoadSceneTests : IDisposable
{
    private const string Race = "Level1";

    private readonly TempDataDir m_Data = new();
    private readonly HeadlessHost m_Host = new();
    private readonly LoggedErrors m_Errors;

    public LoadSceneTests()
    {
        GameContent.Register();
        m_Errors = new LoggedErrors();
    }

    public void Dispose()
    {
        m_Errors.Dispose();
        m_Host.Dispose();
        m_Data.Dispose();
    }

    private static LoadUtilsCtr Loader => LoadUtilsCtr.GetInstance();

    [Fact]
    public void TheBootInitialisesTheContentDeliveryAndOpensTheMainScene()
    {
        SceneManager.LoadSceneAsync(BuiltInScenes.Boot);

        Assert.True(m_Host.StepUntil(() => SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene, 30));
        Assert.Empty(m_Errors.Lines);
    }

    [Fact]
    public void LoadSceneReplacesTheMainSceneByTheRaceScene()
    {
        OpenMainScene();
        // The race is selected before its scene loads, as the order here and in the other race
        // tests shows.
        RaceSelection.SelectForScene(Race);

        Caller.Run(Loader.LoadScene(Race));
        m_Host.Step();

        Assert.Equal(Race, SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.Find("LoadingFirst"));
        Assert.NotNull(SceneObject.Find("GameFinish")!.GetComponent<GameFinishCtr>());
        Assert.Empty(m_Errors.Lines);
    }

    [Fact]
    public void LoadMainSceneFromARaceSceneReturnsToTheMainScene()
    {
        OpenMainScene();
        RaceSelection.SelectForScene(Race);
        Caller.Run(Loader.LoadScene(Race));
        m_Host.Step(30);
        Assert.Equal(Race, SceneManager.ActiveScene.Name);

        Caller.Run(Loader.LoadMainScene());
        m_Host.Step();

        Assert.Equal(LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.Find("GameFinish"));
        Assert.NotNull(SceneObject.Find("LoadingFirst"));
    }

    /// <summary>
    /// The first address names no level, and the next two are paths rather than plain names.
    /// MainScene does exist, but it is built in and is not served through LoadScene.
    /// </summary>
    [Theory]
    [InlineData("Level99")]
    [InlineData("../Level1")]
    [InlineData("levels/Level1")]
    [InlineData("MainScene")]
    public void ASceneTheContentDeliveryCannotServeLeavesTheMainSceneInPlace(string address) =>
        AssertLoadFailsInTheMainScene(address);

    [Fact]
    public void ALevelThatFailsToBuildLeavesTheMainSceneInPlace()
    {
        OpenMainScene();
        // Made only after the main scene is up, and kept until the method ends, so the failing
        // load below still finds this folder. The catalogue is registered again to take in the new
        // file.
        using var content = new ShippedContent();
        Directory.CreateDirectory(Path.Combine(content.Root, "levels"));
        // The file exists, so the address is found, but its JSON breaks off inside a list. The
        // load therefore fails while building, which the word "damaged" in the error confirms.
        File.WriteAllText(Path.Combine(content.Root, "levels", "Broken.json"), "{\"points\": [");
        ShippedCatalog.Register();

        AssertLoadFailsInTheMainScene("Broken", "damaged");
    }

    [Theory]
    [InlineData(Race, true)]
    [InlineData("Level99", false)]
    public void TheRunnerSeesTheLoadThroughThenRemovesItself(string address, bool loads)
    {
        OpenMainScene();
        RaceSelection.SelectForScene(Race);
        var told = 0;

        // The callback is for success only: one call when the level loads, none when it fails. In
        // both cases the runner must be gone afterwards.
        LoadSceneRunner.Load(address, () => told++);
        m_Host.Step(3);

        Assert.Equal(loads ? address : LoadUtilsCtr.MainScene, SceneManager.ActiveScene.Name);
        Assert.Equal(loads ? 1 : 0, told);
        Assert.Null(SceneObject.FindFirstObjectByType<LoadSceneRunner>());
    }

    private void OpenMainScene()
    {
        // A test that has already opened the main scene and then swapped the content folder relies
        // on this return; a second load would build the garage against that folder.
        if (SceneManager.ActiveScene.Name == LoadUtilsCtr.MainScene)
            return;
        SceneManager.LoadSceneAsync(LoadUtilsCtr.MainScene);
        // Until the garage has its car on show, so that a test's own content folder does not meet it.
        m_Host.Step(3);
    }

    private void AssertLoadFailsInTheMainScene(string address, string? cause = null)
    {
        OpenMainScene();
        // Kept to compare by reference: a main scene that was closed and opened again has the same
        // name but would fail the check.
        var main = SceneManager.ActiveScene;

        var caller = Caller.Run(Loader.LoadScene(address));
        m_Host.Step(3);

        // A failed load must still end its routine, or a panel waiting on it would hang.
        Assert.True(caller.Finished, "the caller still waits for the load");
        Assert.Same(main, SceneManager.ActiveScene);
        Assert.NotNull(SceneObject.Find("LoadingFirst"));
        var error = Assert.Single(m_Errors.Lines);
        Assert.Contains($"\"{address}\"", error);
        if (cause != null)
            Assert.Contains(cause, error);
    }

    /// <summary>A scene object in the open scene that runs one routine, as the game's panels do.</summary>
    private sealed class Caller : Behaviour
    {
        public bool Finished { get; private set; }

        public static Caller Run(IEnumerator routine)
        {
            var caller = new SceneObject("caller").AddComponent<Caller>();
            caller.StartRoutine(caller.Wait(routine));
            return caller;
        }

        private IEnumerator Wait(IEnumerator routine)
        {
            // Finished is set only after the inner routine has run to its end, so it tells a load
            // that gave up from one still pending.
            yield return routine;
            Finished = true;
        }
    }
}

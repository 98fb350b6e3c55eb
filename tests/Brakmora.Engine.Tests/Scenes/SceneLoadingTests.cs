/*
 * Checks how SceneManager swaps scenes, how a failed or unknown load ends, and how templates and
 * object searches behave. The constructor registers builder delegates by name. A test then calls
 * LoadSceneAsync and steps the headless host, since a registered scene is built during a step and
 * not in the call itself. Recorder components write their callbacks into a shared journal, which
 * lets a test compare the order of events as a list of strings.
 */
using System.Collections;
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Scenes;

public sealed class SceneLoadingTests : IDisposable
{
    /// <summary>
    /// Field initializers run in textual order before the constructor body, so the host exists
    /// before the first scene is registered.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    /// <summary>
    /// The chained assignment puts one new list in both the static Recorder.Sink and this field.
    /// What recorders write there is what the tests read, and xUnit's new instance per test starts
    /// it empty.
    /// </summary>
    private readonly List<string> m_Journal = Recorder.Sink = new();

    public SceneLoadingTests()
    {
        SceneManager.RegisterBuiltIn("First", scene =>
        {
            new SceneObject("first-root").AddComponent<Recorder>();
        });
        SceneManager.RegisterBuiltIn("Wired", scene =>
        {
            // The component is added before its reference is set: OnCreate must still see it.
            var panel = new SceneObject("panel");
            // The probe sits on a second object, so the reference it checks crosses from one
            // object of the build to another.
            var owner = new SceneObject("owner");
            var probe = owner.AddComponent<WiringProbe>();
            probe.Panel = panel;
        });
        SceneManager.RegisterBuiltIn("Broken", _ =>
        {
            // An object with a recorder is made before the throw, so the failed build has
            // something to clean up and a callback that could wrongly run.
            new SceneObject("half-built").AddComponent<Recorder>();
            throw new InvalidDataException("level data damaged");
        });
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void LoadReplacesTheSceneAtTheEndOfTheFrame()
    {
        var old = new SceneObject("old");
        old.AddComponent<Recorder>();
        var operation = SceneManager.LoadSceneAsync("First");
        Assert.False(operation.IsDone);
        // Asking for the load changes nothing yet: the old object can still be found until the
        // host steps.
        Assert.NotNull(SceneObject.Find("old"));

        m_Host.Step();
        Assert.True(operation.Succeeded);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Null(SceneObject.Find("old"));
        Assert.True(old.IsDestroyed);
        Assert.NotNull(SceneObject.Find("first-root"));
        // The old object gets its full frame, Start to LateUpdate, before it is disabled and
        // destroyed, and only then does the new root wake. No first-root.Start appears, because
        // the swap comes after that frame's updates. FixedUpdate entries are dropped so that the
        // number of fixed steps in the frame does not matter.
        Assert.Equal(new[] { "old.OnCreate", "old.OnEnable", "old.Start", "old.Update", "old.LateUpdate", "old.OnDisable", "old.OnDestroy", "first-root.OnCreate", "first-root.OnEnable" },
            m_Journal.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void BuiltObjectsWakeOnlyAfterTheWholeBuild()
    {
        SceneManager.LoadSceneAsync("Wired");
        m_Host.Step();
        var probe = SceneObject.Find("owner")!.GetComponent<WiringProbe>()!;
        // The flag was stored inside OnCreate. Had AddComponent woken the probe during the build,
        // Panel would still have been null and the flag false.
        Assert.True(probe.SawPanelOnCreate);
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsAndDontSaveObjectsSurvive()
    {
        var kept = new SceneObject("kept");
        kept.KeepAcrossSceneLoads();
        // The child never asks to be kept; it survives through its parent, and the path lookup at
        // the end shows that it is still attached.
        var child = new SceneObject("kept-child");
        child.Transform.SetParent(kept.Transform);
        var unsaved = new SceneObject("unsaved") { Flags = ObjectFlags.DontSave };
        new SceneObject("plain");

        SceneManager.LoadSceneAsync("First");
        m_Host.Step();
        // A second load shows that survival is not used up by the first one.
        SceneManager.LoadSceneAsync("First");
        m_Host.Step();

        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.False(unsaved.IsDestroyed);
        Assert.Null(SceneObject.Find("plain"));
        Assert.Same(child, SceneObject.Find("kept/kept-child"));
    }

    [Fact]
    public void AFailedBuildLeavesTheCallerWhereItWas()
    {
        new SceneObject("caller");
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }

        Log.MessageLogged += OnLog;
        AsyncOperation operation;
        // MessageLogged is a static event, so the handler is removed in finally; otherwise a
        // throwing step would leave it attached for later tests.
        try
        {
            operation = SceneManager.LoadSceneAsync("Broken");
            m_Host.Step();
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.True(operation.IsDone);
        Assert.IsType<InvalidDataException>(operation.Error);
        Assert.NotNull(SceneObject.Find("caller"));
        Assert.Null(SceneObject.Find("half-built"));
        // The recorder was added but its OnCreate never ran, because waking waits for a finished
        // build. Cleaning up the half-built object must therefore write no OnDestroy either.
        Assert.DoesNotContain(m_Journal, e => e.StartsWith("half-built"));
        Assert.Contains(errors, e => e.Contains("\"Broken\"") && e.Contains("level data damaged"));
    }

    [Fact]
    public void EachSceneStartsFromTheDefaultLightAndAFailedBuildKeepsTheLightOfTheSceneShown()
    {
        var dusk = new Rendering.Color(0.1f, 0.05f, 0.2f);
        SceneManager.RegisterBuiltIn("Dusk", _ => Rendering.RenderSettings.SkyTop = dusk);
        SceneManager.RegisterBuiltIn("DuskThenBroken", _ =>
        {
            Rendering.RenderSettings.SkyTop = Rendering.Color.White;
            throw new InvalidDataException("level data damaged");
        });
        // The render settings are static, so they are reset before the snapshot; values left by
        // earlier code would otherwise be taken for the defaults.
        Rendering.RenderSettings.Reset();
        var defaults = Rendering.RenderSettings.Save();

        SceneManager.LoadSceneAsync("Dusk");
        m_Host.Step();
        Assert.Equal(dusk, Rendering.RenderSettings.SkyTop);

        SceneManager.LoadSceneAsync("DuskThenBroken");
        m_Host.Step();
        // The failing builder had already set white before it threw, so finding dusk here means
        // the earlier light was put back.
        Assert.Equal(dusk, Rendering.RenderSettings.SkyTop);

        SceneManager.LoadSceneAsync("First");
        m_Host.Step();
        // The whole saved state is compared, not just SkyTop, and First sets no light itself, so
        // the match comes from the load.
        Assert.Equal(defaults, Rendering.RenderSettings.Save());
    }

    [Fact]
    public void AnUnknownSceneFailsAtOnce()
    {
        var operation = SceneManager.LoadSceneAsync("Nowhere");
        // No step is made: an unregistered name is reported as done and failed by the call itself.
        Assert.True(operation.IsDone);
        Assert.False(operation.Succeeded);
    }

    [Fact]
    public void ARoutineWaitingForItsOwnSceneLoadDiesWithTheScene()
    {
        var loader = new SceneObject("loader").AddComponent<Loader>();
        loader.StartRoutine(loader.LoadFirst());
        // Three steps are more than the one the load takes, which gives a routine that wrongly
        // outlived its scene time to resume and set the flag.
        m_Host.Step(3);
        Assert.True(loader.IsDestroyed);
        Assert.False(loader.ResumedAfterLoad);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TemplatesBuildFreshHierarchiesUnderAParentKeepingTheirLocalPlacement()
    {
        var template = new ObjectTemplate("Prefabs/Test/Thing", () =>
        {
            var root = new SceneObject("thing");
            root.Transform.LocalPosition = new Vec3f(1, 2, 3);
            var audios = new SceneObject("audios");
            audios.Transform.SetParent(root.Transform, worldPositionStays: false);
            new SceneObject("boostAudio").Transform.SetParent(audios.Transform, worldPositionStays: false);
            root.AddComponent<Recorder>();
            return root;
        });
        var holder = new SceneObject("holder");
        holder.Transform.Position = new Vec3f(10, 0, 0);

        var a = template.Instantiate(holder.Transform);
        var b = template.Instantiate();

        Assert.NotSame(a, b);
        Assert.Equal(new Vec3f(1, 2, 3), a.Transform.LocalPosition);
        // The holder's position is added to the local one: (10, 0, 0) + (1, 2, 3) = (11, 2, 3).
        Assert.Equal(new Vec3f(11, 2, 3), a.Transform.Position);
        Assert.NotNull(a.Transform.Find("audios/boostAudio"));
        Assert.Null(a.Transform.Find("audios/missing"));
        // The host is never stepped here, so both copies woke within Instantiate. The second pair
        // shows that the factory ran again for b.
        Assert.Equal(new[] { "thing.OnCreate", "thing.OnEnable", "thing.OnCreate", "thing.OnEnable" }, m_Journal);
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsAndFindsComponentsByType()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        var shown = new SceneObject("shown") { Tag = "Car" };
        shown.AddComponent<WiringProbe>();

        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(shown, SceneObject.Find("shown"));
        Assert.Same(shown, SceneObject.FindWithTag("Car"));
        Assert.Same(shown, SceneObject.FindFirstObjectByType<WiringProbe>()!.SceneObject);
        // Deactivating the object hides its component from the search by type as well.
        shown.SetActive(false);
        Assert.Null(SceneObject.FindFirstObjectByType<WiringProbe>());
    }

    private sealed class WiringProbe : Behaviour
    {
        public SceneObject? Panel { get; set; }

        public bool SawPanelOnCreate { get; private set; }

        /// <summary>
        /// Takes a snapshot at wake time; a Panel assigned later leaves the result false.
        /// </summary>
        protected override void OnCreate() => SawPanelOnCreate = Panel != null;
    }

    private sealed class Loader : Behaviour
    {
        public bool ResumedAfterLoad { get; private set; }

        public IEnumerator LoadFirst()
        {
            yield return SceneManager.LoadSceneAsync("First");
            // Reached only if the routine is resumed after the load, which the test expects not to
            // happen because the load destroys this component.
            ResumedAfterLoad = true;
        }
    }
}

/*
 * Runs a scene-bound singleton through a headless host to check how its instance is found,
 * created, kept across scene loads and replaced. Most cases place Scoreboard objects by hand or in
 * a registered scene, ask for the instance, and step frames so that loads and destruction take
 * effect. Objects the singleton makes itself carry the class name, while hand-placed ones have
 * other names, so searching by name tells whether one was created. The host has to exist before
 * scene objects are made and is disposed at the end of each test.
 */
using Brakmora.Core;
using Brakmora.Engine;

namespace Brakmora.Game.Tests.Core;

public class SceneSingletonTests
{
    private const string NextScene = "SceneSingletonNext";

    [Fact]
    public void Asking_with_none_creates_one_object_named_after_the_class_that_survives_a_scene_load()
    {
        using var host = new HeadlessHost();
        RegisterNextScene();
        Assert.Empty(Named(nameof(Scoreboard)));

        var board = Scoreboard.Instance;

        Assert.Same(board, Scoreboard.Instance);
        var holder = Assert.Single(Named(nameof(Scoreboard)));
        Assert.Same(holder, board.SceneObject);
        Assert.True(holder.Flags.HasFlag(ObjectFlags.DontSave));
        // Asking twice ran the creation step once.
        Assert.Equal(1, board.Creations);

        SceneManager.LoadSceneAsync(NextScene);
        host.Step(2);

        Assert.Equal(NextScene, SceneManager.ActiveScene.Name);
        // An ordinary object goes away with its scene, so surviving the load shows that the holder
        // was set apart from it.
        Assert.False(holder.IsDestroyed);
        Assert.Same(board, Scoreboard.Instance);
        Assert.Single(Named(nameof(Scoreboard)));
    }

    [Fact]
    public void An_instance_in_the_scene_being_started_is_found_and_registered_instead_of_creating_one()
    {
        using var host = new HeadlessHost();
        RegisterNextScene();
        SceneObject? boardObject = null;
        Asker? asker = null;
        // The asker is created first, so its creation step asks before the board's creation step has run.
        SceneManager.RegisterBuiltIn("SceneSingletonWithBoard", _ =>
        {
            asker = new SceneObject("asker").AddComponent<Asker>();
            boardObject = new SceneObject("board");
            boardObject.AddComponent<Scoreboard>();
        });

        SceneManager.LoadSceneAsync("SceneSingletonWithBoard");
        host.Step();

        var board = boardObject!.GetComponent<Scoreboard>();
        Assert.NotNull(board);
        Assert.Same(board, asker!.Seen);
        // An object named after the class would mean that asking had created a second instance
        // instead of finding the one on "board".
        Assert.Empty(Named(nameof(Scoreboard)));

        SceneManager.LoadSceneAsync(NextScene);
        host.Step(2);

        // A found instance gets the same protection as a created one: it outlives the scene that
        // brought it.
        Assert.False(boardObject.IsDestroyed);
        Assert.Same(board, Scoreboard.Instance);
        Assert.Empty(Named(nameof(Scoreboard)));
    }

    [Fact]
    public void A_second_object_with_the_class_destroys_itself_at_the_end_of_the_frame_and_the_first_stays()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Scoreboard>();
        Assert.Same(first, Scoreboard.Instance);

        var second = new SceneObject("second").AddComponent<Scoreboard>();

        // Destruction is deferred, so the duplicate still exists here, but asking already returns
        // the first; the step below finishes the removal.
        Assert.False(second.SceneObject.IsDestroyed);
        Assert.Same(first, Scoreboard.Instance);

        host.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, Scoreboard.Instance);
        Assert.Empty(Named(nameof(Scoreboard)));
    }

    [Fact]
    public void A_scene_that_carries_its_own_copy_loses_it_to_the_instance_kept_from_before()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Scoreboard>();
        SceneObject? copy = null;
        SceneManager.RegisterBuiltIn("SceneSingletonWithCopy", _ =>
        {
            copy = new SceneObject("copy");
            copy.AddComponent<Scoreboard>();
        });

        SceneManager.LoadSceneAsync("SceneSingletonWithCopy");
        host.Step(2);

        Assert.Equal("SceneSingletonWithCopy", SceneManager.ActiveScene.Name);
        // The copy arriving with the new scene gives way, so state held by the earlier instance
        // carries over into that scene.
        Assert.True(copy!.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, Scoreboard.Instance);
    }

    [Fact]
    public void A_duplicate_on_a_child_object_goes_alone_and_its_parents_stay_with_their_scene()
    {
        using var host = new HeadlessHost();
        RegisterNextScene();
        var first = new SceneObject("first").AddComponent<Scoreboard>();
        SceneObject? ui = null;
        SceneObject? copy = null;
        SceneManager.RegisterBuiltIn("SceneSingletonWithNestedCopy", _ =>
        {
            ui = new SceneObject("UI");
            copy = new SceneObject("scores");
            // Puts the duplicate below a parent, where destroying or keeping the whole tree by
            // mistake would also affect the UI.
            copy.Transform.SetParent(ui.Transform, worldPositionStays: false);
            copy.AddComponent<Scoreboard>();
        });
        SceneManager.LoadSceneAsync("SceneSingletonWithNestedCopy");
        host.Step(2);
        Assert.True(copy!.IsDestroyed);
        Assert.False(ui!.IsDestroyed);

        // A second load is needed to see whether the UI still belongs to its scene. Had the
        // duplicate marked its root as kept before going, the UI would survive here.
        SceneManager.LoadSceneAsync(NextScene);
        host.Step(2);

        Assert.True(ui.IsDestroyed, "the scene's UI outlived its scene");
        Assert.Same(first, Scoreboard.Instance);
    }

    [Fact]
    public void An_inactive_object_with_the_class_is_not_found_and_is_a_duplicate_once_activated()
    {
        using var host = new HeadlessHost();
        var dormant = new SceneObject("dormant");
        // Deactivated before the component is added, so that the component does not register
        // itself first.
        dormant.SetActive(false);
        dormant.AddComponent<Scoreboard>();

        var board = Scoreboard.Instance;

        // The lookup passes over the inactive object and creates a new instance, which then holds
        // the place when the dormant one wakes.
        Assert.NotSame(dormant, board.SceneObject);
        Assert.Single(Named(nameof(Scoreboard)));

        dormant.SetActive(true);
        host.Step();

        Assert.True(dormant.IsDestroyed);
        Assert.Same(board, Scoreboard.Instance);
    }

    /// <summary>
    /// Destroying just the component leaves its object "first" alive, so the singleton must notice
    /// the loss of the component and not of the object.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_the_registered_instance_is_destroyed_asking_creates_a_new_one(bool wholeObject)
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("first").AddComponent<Scoreboard>();
        Assert.Same(first, Scoreboard.Instance);

        if (wholeObject)
            SceneObject.Destroy(first.SceneObject);
        else
            SceneObject.Destroy(first);
        host.Step();
        var next = Scoreboard.Instance;

        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
        // The replacement sits on a new object named after the class, even when the old object
        // still exists without its component.
        Assert.Same(Assert.Single(Named(nameof(Scoreboard))), next.SceneObject);
        Assert.True(next.SceneObject.Flags.HasFlag(ObjectFlags.DontSave));
        Assert.Same(next, Scoreboard.Instance);
    }

    private static void RegisterNextScene() =>
        SceneManager.RegisterBuiltIn(NextScene, _ => new SceneObject("floor"));

    /// <summary>Live top-level objects of that name in every loaded scene.</summary>
    private static List<SceneObject> Named(string name)
    {
        var roots = new List<SceneObject>();
        foreach (var scene in SceneManager.LoadedScenes)
            scene.GetRootObjects(roots);
        // Destroyed objects are filtered out, and children are not looked at, since the search
        // covers root objects.
        return roots.Where(o => o.Name == name && !o.IsDestroyed).ToList();
    }

    private sealed class Scoreboard : SceneSingleton<Scoreboard>
    {
        /// <summary>
        /// Belongs to the object and is not static, so it counts creation steps of this one
        /// instance.
        /// </summary>
        public int Creations;

        protected override void OnCreate()
        {
            Creations++;
            // The override has to pass the call on, or the base class would miss its own creation
            // step.
            base.OnCreate();
        }
    }

    private sealed class Asker : Behaviour
    {
        public Scoreboard? Seen;

        /// <summary>
        /// Asks during its own creation step and keeps the answer, so the test can later see what
        /// was returned at that early moment.
        /// </summary>
        protected override void OnCreate() => Seen = Scoreboard.Instance;
    }
}

/*
 * Pins down how SceneManager swaps, prepares and rejects scenes. The constructor registers Next
 * and Broken on a fixture that starts in scene Test, runs one frame and empties the journal, so
 * tests see what happens after that. A test then asks for a load, steps the fixture, and checks
 * the operation, the active scene or the order of Probe callbacks in the journal. LoadScene swaps
 * at the end of a frame, so its result shows after a Step.
 */
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Scenes;

using SmileClinic.Engine.Tests.Core;

namespace SmileClinic.Engine.Tests.Scenes;

public sealed class SceneContractTests
{
    private readonly EngineFixture _f = new(scene =>
    {
        scene.CreateObject("OldRoot").AddComponent<Probe>();
        scene.CreateObject("Music").AddComponent<Probe>();
    });

    private SceneManager Scenes => _f.Runtime.SceneManager;

    public SceneContractTests()
    {
        Scenes.AddToBuild("Next", scene =>
        {
            var root = scene.CreateObject("NewRoot");
            root.AddComponent<Probe>();
            scene.CreateObject("NewChild", root).AddComponent<Probe>();
        });
        // Half is created before the throw, so tests can check that a partly built scene is
        // discarded.
        Scenes.AddToBuild("Broken", scene =>
        {
            scene.CreateObject("Half").AddComponent<Probe>();
            throw new InvalidDataException("missing prefab 'Toothbrush'");
        });
        // The first frame gets the start-up callbacks over with; taking the journal also clears
        // it, which lets later counts begin at zero.
        _f.Step();
        _f.TakeJournal();
    }

    [Fact]
    public void Loading_replaces_the_objects_at_the_end_of_the_frame_and_keeps_persistent_ones()
    {
        var old = _f.Scene.FindPath("OldRoot")!;
        var music = _f.Scene.FindPath("Music")!;
        _f.Runtime.DontDestroyOnLoad(music);
        Scene? loaded = null;
        Scenes.SceneLoaded += s => loaded = s;

        var op = Scenes.LoadScene("Next");
        Assert.False(op.IsDone);
        Assert.Equal("Test", Scenes.ActiveSceneName);
        _f.Step();

        Assert.True(op.IsDone && op.Succeeded);
        Assert.Equal("Next", Scenes.ActiveSceneName);
        Assert.Same(Scenes.ActiveScene, loaded);
        // The variable still holds its reference, so this passes through an overloaded == that
        // treats a destroyed object as null; Assert.Null would look at the bare reference and
        // fail.
        Assert.True(old == null);
        Assert.True(music != null);
        Assert.True(music.ActiveInHierarchy);
        Assert.Same(music, _f.Runtime.Find("Music"));
        Assert.NotNull(_f.Runtime.Find("NewRoot/NewChild"));

        var j = _f.TakeJournal();
        var oldGone = j.IndexOf("OldRoot.OnDestroy");
        var newMade = j.IndexOf("NewRoot.Awake");
        // IndexOf gives -1 for an absent entry, and -1 would be less than newMade, so presence is
        // tested first.
        Assert.True(oldGone >= 0 && oldGone < newMade, string.Join(", ", j));
        Assert.DoesNotContain("Music.OnDisable", j);
        // Awake belongs to the load's own frame; Start waits for the next one.
        Assert.DoesNotContain(j, e => e.StartsWith("NewRoot.Start") || e.StartsWith("NewChild.Start"));

        _f.Step();
        j = _f.TakeJournal();
        Assert.True(j.IndexOf("NewChild.Start") < j.IndexOf("NewRoot.Update"));
        Assert.Contains("Music.Update", j);
    }

    [Fact]
    public void An_unknown_name_or_index_throws_at_once_and_changes_nothing()
    {
        Assert.Throws<SceneNotFoundException>(() => Scenes.LoadScene("Nowhere"));
        Assert.Throws<SceneNotFoundException>(() => Scenes.LoadScene(99));
        Assert.Throws<SceneNotFoundException>(() => Scenes.LoadSceneAsync("Nowhere"));
        _f.Step();
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.False(Scenes.IsLoading);
    }

    [Fact]
    public void A_builder_that_throws_leaves_the_old_scene_active_and_running()
    {
        var op = Scenes.LoadScene("Broken");
        // The first frame ends with the failed build and the second shows the old scene going on,
        // hence two OldRoot updates below. The exception ends up in the operation and does not
        // leave Step.
        _f.Step(2);

        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        Assert.Contains("Toothbrush", op.Error);
        Assert.Equal("Test", Scenes.ActiveSceneName);
        Assert.NotNull(_f.Runtime.Find("OldRoot"));
        Assert.Null(_f.Runtime.Find("Half"));
        var j = _f.TakeJournal();
        Assert.Equal(2, j.Count(e => e == "OldRoot.Update"));
        Assert.DoesNotContain(j, e => e.StartsWith("Half.") || e.EndsWith("OnDestroy"));
        Assert.True(_f.Runtime.Log.ErrorCount > 0);
    }

    [Fact]
    public void A_later_load_in_the_same_frame_wins()
    {
        var first = Scenes.LoadScene("Next");
        var second = Scenes.LoadScene("Test");
        _f.Step();

        // A superseded load is finished but not successful, so IsDone alone does not tell that a
        // scene was loaded.
        Assert.True(first.IsDone);
        Assert.False(first.Succeeded);
        Assert.True(second.Succeeded);
        Assert.Equal("Test", Scenes.ActiveSceneName);
    }

    private sealed class AsyncLoader : Behaviour
    {
        [RuntimeState] public SceneLoadOperation? Operation;
        protected internal override void Update() => Operation ??= Runtime!.SceneManager.LoadSceneAsync("Next");
    }

    [Fact]
    public void An_async_load_asked_for_during_a_frame_finishes_at_the_end_of_the_next_frame()
    {
        var loader = _f.Add<AsyncLoader>("Loader");
        // The request is made inside this frame's Update, so this frame's end is too early; the
        // next frame's end completes it.
        _f.Step();
        var op = loader.Operation!;
        Assert.False(op.IsDone);
        Assert.Equal("Test", Scenes.ActiveSceneName);
        _f.Step();
        Assert.True(op.Succeeded);
        Assert.Equal("Next", Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_object_kept_across_loads_while_its_scene_is_being_built_comes_alive_with_it()
    {
        SceneObject? keeper = null;
        Scenes.AddToBuild("WithKeeper", scene =>
        {
            keeper = scene.CreateObject("Keeper");
            keeper.AddComponent<Probe>();
            scene.Runtime.DontDestroyOnLoad(keeper);
        });
        Scenes.LoadScene("WithKeeper");
        // The first frame loads at its end, the second gives Keeper its first Update.
        _f.Step(2);

        Assert.True(keeper!.ActiveInHierarchy);
        Assert.Same(Scenes.Persistent, keeper.Scene);
        Assert.Contains("Keeper.Update", _f.Journal);

        Scenes.LoadScene("Next");
        _f.Step();
        Assert.True(keeper != null && keeper.ActiveInHierarchy);
    }

    [Fact]
    public void A_scene_object_marked_during_a_failed_build_is_not_kept()
    {
        Scenes.AddToBuild("KeepThenFail", scene =>
        {
            scene.Runtime.DontDestroyOnLoad(scene.CreateObject("Doomed"));
            throw new InvalidDataException("bad");
        });
        Scenes.LoadScene("KeepThenFail");
        _f.Step();
        // This second load would carry Doomed along if the failed build had left it marked.
        Scenes.LoadScene("Next");
        _f.Step();

        Assert.Empty(Scenes.Persistent.Roots);
    }

    [Fact]
    public void Preparing_a_scene_asks_for_its_files_without_loading_it_and_a_failing_reader_is_only_a_fault()
    {
        var asked = new List<string>();
        Scenes.Preparing += asked.Add;
        Scenes.PrepareScene("Next");
        // An unregistered name raises neither the event nor an exception.
        Scenes.PrepareScene("NotInTheBuild");
        _f.Step();
        Assert.Equal(["Next"], asked);
        Assert.NotNull(_f.Scene.FindPath("OldRoot"));

        Scenes.Preparing += _ => throw new IOException("disk gone");
        var faults = _f.Runtime.Faults.Count;
        Scenes.PrepareScene("Next");
        // The throwing handler is caught and counted during the call itself, without a Step.
        Assert.Equal(faults + 1, _f.Runtime.Faults.Count);
    }

    [Fact]
    public void The_preparation_step_runs_at_frame_ends_after_a_scene_is_prepared_until_it_is_done_and_not_in_a_loads_frame()
    {
        var left = 3;
        var calls = new List<int>();
        Scenes.PreparationStep = () =>
        {
            calls.Add(_f.Runtime.Time.FrameCount);
            // Returns true with left at 2 and at 1, then false at 0, so a caller that stops on
            // false makes three calls.
            return --left > 0;
        };
        var loadFrame = -1;
        Scenes.SceneLoaded += _ => loadFrame = _f.Runtime.Time.FrameCount;
        _f.Step();
        Assert.Empty(calls);

        Scenes.PrepareScene("Next");
        _f.Step();
        Scenes.LoadScene("Next");
        _f.Step();
        // Four frames are more than the remaining calls need, so a step that kept running after
        // false would show as a fourth call.
        for (var i = 0; i < 4; i++) _f.Step();

        // Three calls in all: none in the frame that loads.
        Assert.Equal(3, calls.Count);
        Assert.Equal(calls.Count, calls.Distinct().Count());
        Assert.DoesNotContain(loadFrame, calls);
        // loadFrame starts at -1; without this check the line above would pass even if the load
        // had not happened.
        Assert.True(loadFrame > 0);
        Assert.NotNull(_f.Scene.FindPath("NewRoot"));
        Assert.Equal(0, left);
    }
}

/*
 * Checks how the scene manager switches scenes: immediately, at the end of a frame, or through a
 * background load that can be held back. Tests register scene builders on a HeadlessHost, request
 * a load, step frames by hand, then look at the active scene and at the lifecycle calls that
 * Marker writes to its static Log. That list outlives a single test, so it is cleared before
 * scenes are registered. GameObject and Time are reached through statics, so the host has to exist
 * before they are used.
 */
using System.Collections;
using Groundwork.Platform;
using Xunit;

namespace Groundwork.Tests.Engine;

public class SceneLoadingTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Shared by every Marker instance, which lets one list show the order of calls across
        /// objects and scenes. xUnit runs the tests of one class one after another, so they do not
        /// mix their entries here.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "";
        protected override void Awake() => Log.Add(Id + ".Awake");
        protected override void Start() => Log.Add(Id + ".Start");
        protected override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// Moves its own object out of the loading scene during Awake, while the other roots of that
    /// scene are still being woken.
    /// </summary>
    private sealed class Keeper : Behaviour
    {
        protected override void Awake() => Objects.DontDestroyOnLoad(GameObject);
    }

    /// <summary>
    /// Registration order sets the build index: the first name gets 0, the next 1. Each scene
    /// builds one root called "&lt;name&gt;-root".
    /// </summary>
    private static HeadlessHost NewHost(params string[] scenes)
    {
        Marker.Log.Clear();
        var host = new HeadlessHost();
        foreach (string name in scenes)
        {
            string n = name;
            // Id is assigned after AddComponent returns, yet the tests expect entries such as
            // "MainMenu.Awake". That works only because Awake is held back until the builder has
            // finished.
            host.Engine.Scenes.Register(n, _ => new GameObject(n + "-root").AddComponent<Marker>().Id = n);
        }
        return host;
    }

    [Fact]
    public void Load_by_name_and_by_build_position_switches_between_frames()
    {
        using var host = NewHost("MainMenu", "LoadingScene", "GamePlay-Old");
        host.Engine.Scenes.LoadSceneNow("MainMenu");
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);
        Assert.Equal(0, host.Engine.Scenes.Active.BuildIndex);

        host.Engine.Scenes.LoadScene("GamePlay-Old");
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);      // not yet: at the end of the frame
        host.Frame();
        Assert.Equal("GamePlay-Old", host.Engine.Scenes.Active.Name);
        Assert.NotNull(GameObject.Find("GamePlay-Old-root"));
        Assert.Null(GameObject.Find("MainMenu-root"));

        // Index 1 is LoadingScene, the second name passed to NewHost.
        host.Engine.Scenes.LoadScene(1);
        host.Frame();
        Assert.Equal("LoadingScene", host.Engine.Scenes.Active.Name);
        // The old scene is disabled and destroyed before the new one wakes. MainMenu.Start comes
        // first because the frame runs its normal steps before the switch at its end. Take(5) cuts
        // off what the later LoadingScene switch adds.
        Assert.Equal(new[] { "MainMenu.Awake", "MainMenu.Start", "MainMenu.OnDisable", "MainMenu.OnDestroy", "GamePlay-Old.Awake" },
            Marker.Log.Take(5));
    }

    /// <summary>
    /// "mainmenu" differs from the registered name only in case, so lookup by name has to be
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("mainmenu")]
    [InlineData("")]
    public void An_unknown_scene_name_is_a_logged_error_and_nothing_changes(string name)
    {
        using var host = NewHost("MainMenu");
        host.Engine.Scenes.LoadSceneNow("MainMenu");
        host.Engine.Scenes.LoadScene(name);
        // The background variant reports the same failure by returning null instead of an
        // operation, which is why callers with a known name use the null-forgiving operator.
        Assert.Null(host.Engine.Scenes.LoadSceneAsync(name));
        host.Frames(2);
        Assert.Equal("MainMenu", host.Engine.Scenes.Active.Name);
        Assert.Contains($"Scene '{name}' couldn't be loaded because it is not in the build order.", host.Engine.Log.Lines);
    }

    /// <summary>
    /// With one scene registered 0 is the sole valid index; the two cases lie below and above it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void A_build_position_out_of_range_is_logged(int index)
    {
        using var host = NewHost("MainMenu");
        host.Engine.Scenes.LoadScene(index);
        host.Frame();
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains($"build index {index}"));
    }

    [Fact]
    public void A_background_load_reports_progress_up_to_0_9_while_held_and_switches_once_allowed()
    {
        using var host = NewHost("LoadingScene", "GamePlay-Old");
        host.Engine.Scenes.LoadSceneNow("LoadingScene");
        host.Engine.Scenes.BackgroundLoadSeconds = 1f;
        AsyncOperation op = host.Engine.Scenes.LoadSceneAsync("GamePlay-Old")!;
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            host.Frame();
            seen.Add(op.Progress);
        }
        // Progress climbs to 0.9 over BackgroundLoadSeconds. Index 24 is the 25th frame of 0.02 s,
        // so 0.5 s of 1 s has passed: 0.5 * 0.9 = 0.45.
        Assert.Equal(0.45f, seen[24], 3);
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1]);                       // exactly 0.9f once only activation is left
        Assert.Equal("LoadingScene", host.Engine.Scenes.Active.Name);
        Assert.False(op.IsDone);
        Assert.DoesNotContain("GamePlay-Old.Awake", Marker.Log);   // built, but asleep until it switches

        op.AllowSceneActivation = true;
        // Setting the flag does not switch by itself; the next frame does.
        Assert.Equal("LoadingScene", host.Engine.Scenes.Active.Name);
        host.Frame();
        Assert.Equal("GamePlay-Old", host.Engine.Scenes.Active.Name);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Contains("GamePlay-Old.Awake", Marker.Log);
    }

    [Fact]
    public void A_sequence_can_wait_for_a_background_load_even_at_time_scale_zero()
    {
        using var host = NewHost("A", "B");
        host.Engine.Scenes.LoadSceneNow("A");
        var waiter = new GameObject("waiter");
        // Without this the waiter would be destroyed together with scene A, and its sequence would
        // end before it could set the flag.
        Objects.DontDestroyOnLoad(waiter);
        var m = waiter.AddComponent<Marker>();
        bool after = false;
        // Zero scale stops game time, so the load must advance without it for the sequence to get
        // past its yield.
        Time.TimeScale = 0f;
        m.StartCoroutine(Run());
        host.Frames(3);
        Assert.True(after);
        Assert.Equal("B", host.Engine.Scenes.Active.Name);

        IEnumerator Run()
        {
            yield return host.Engine.Scenes.LoadSceneAsync("B");
            after = true;
        }
    }

    [Fact]
    public void A_second_load_replaces_a_pending_background_load()
    {
        using var host = NewHost("A", "B", "C");
        host.Engine.Scenes.LoadSceneNow("A");
        AsyncOperation first = host.Engine.Scenes.LoadSceneAsync("B")!;
        first.AllowSceneActivation = false;
        host.Frames(3);
        AsyncOperation second = host.Engine.Scenes.LoadSceneAsync("C")!;
        Assert.True(first.IsAbandoned);
        // An abandoned operation stops asking to be waited for although it never becomes done;
        // otherwise a sequence yielding on it would hang forever.
        Assert.False(first.KeepWaiting);
        host.Frame();
        Assert.Equal("C", host.Engine.Scenes.Active.Name);
        Assert.True(second.IsDone);
        // Releasing the abandoned operation late must not bring B back.
        first.AllowSceneActivation = true;
        host.Frames(3);
        Assert.Equal("C", host.Engine.Scenes.Active.Name);
        Assert.False(first.IsDone);

        AsyncOperation third = host.Engine.Scenes.LoadSceneAsync("A")!;
        third.AllowSceneActivation = false;
        host.Frame();
        host.Engine.Scenes.LoadScene("B");                   // a plain load wins over the held one
        host.Frame();
        Assert.Equal("B", host.Engine.Scenes.Active.Name);
        Assert.True(third.IsAbandoned);
        Assert.False(third.IsDone);
    }

    /// <summary>
    /// The old scene's object carries a repeating call, a sequence and a tween, so each kind of
    /// running work is checked for ending with its owner.
    /// </summary>
    [Fact]
    public void Everything_of_the_old_scene_ends_with_it_and_marked_objects_survive()
    {
        using var host = NewHost("A", "B");
        host.Engine.Scenes.LoadSceneNow("A");
        var local = new GameObject("local").AddComponent<Marker>();
        local.Id = "local";
        int invokes = 0, steps = 0;
        local.InvokeRepeating(() => invokes++, 0.1f, 0.1f);
        local.StartCoroutine(Count());
        bool tweenDone = false;
        local.Transform.MoveTo(System.Numerics.Vector3.One, 10f).OnComplete(() => tweenDone = true);

        var kept = new GameObject("kept").AddComponent<Marker>();
        kept.Id = "kept";
        Objects.DontDestroyOnLoad(kept.GameObject);
        int keptInvokes = 0;
        kept.InvokeRepeating(() => keptInvokes++, 0.1f, 0.1f);

        host.Frames(10);
        host.Engine.Scenes.LoadScene("B");
        host.Frame();
        // Counters are read after the switching frame, since work may still run earlier in that
        // frame. The 20 frames that follow last 0.4 s, enough for more 0.1 s calls on the kept
        // object.
        int i = invokes, s = steps, k = keptInvokes;
        host.Frames(20);
        Assert.Contains("local.OnDisable", Marker.Log);
        Assert.Contains("local.OnDestroy", Marker.Log);
        Assert.DoesNotContain("kept.OnDisable", Marker.Log);
        Assert.Equal(i, invokes);
        Assert.Equal(s, steps);
        // The tween is dropped without its completion callback; at 10 s long it could not have
        // finished on its own here.
        Assert.False(tweenDone);
        Assert.Equal(0, host.Engine.Tweens.RunningCount);
        Assert.True(keptInvokes > k);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, FindKept());

        IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Picks by Id because the root of the active scene carries a Marker as well.
    /// </summary>
    private static Marker? FindKept()
    {
        var all = new List<Marker>();
        Objects.FindAll(all, true);
        return all.FirstOrDefault(m => m.Id == "kept");
    }

    /// <summary>
    /// Sdk leaves the scene's roots while they are being woken. If the walk used positions in the
    /// live list, Panel would slide into the place just visited and never wake.
    /// </summary>
    [Fact]
    public void A_root_moving_itself_to_the_persistent_scene_in_awake_does_not_skip_the_next_root()
    {
        using var host = new HeadlessHost();
        Marker.Log.Clear();
        host.Engine.Scenes.Register("First", _ =>
        {
            new GameObject("Sdk").AddComponent<Keeper>();
            new GameObject("Panel").AddComponent<Marker>().Id = "panel";
            new GameObject("Other").AddComponent<Marker>().Id = "other";
        });
        // Builds nothing, so whatever is found after the switch must have survived from First.
        host.Engine.Scenes.Register("Second", _ => { });
        host.Engine.Scenes.LoadSceneNow("First");
        Assert.Contains("panel.Awake", Marker.Log);
        Assert.Contains("other.Awake", Marker.Log);
        host.Engine.Scenes.LoadScene("Second");
        host.Frame();
        Assert.NotNull(GameObject.Find("Sdk"));
        Assert.Null(GameObject.Find("Panel"));
    }

    [Fact]
    public void Awake_of_every_object_runs_before_any_start_of_the_new_scene()
    {
        using var host = new HeadlessHost();
        Marker.Log.Clear();
        host.Engine.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a").AddComponent<Marker>();
            a.Id = "a";
            new GameObject("b", a.Transform).AddComponent<Marker>().Id = "b";
        });
        host.Engine.Scenes.LoadScene("S");
        // The first frame ends with the switch, which runs the Awakes; the Starts follow in the
        // second. The parent comes before its child in both passes.
        host.Frame();
        host.Frame();
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.Start", "b.Start" }, Marker.Log);
    }
}

/*
 * Pins down the order in which the engine calls components and applies scene loads, destruction
 * and activation. Probe writes each call it receives to the shared Calls list, and Callback lets a
 * test run its own code inside Update or LateUpdate. Most tests set up objects, step the host,
 * clear the list and compare the calls that follow with an exact sequence. Solo covers components
 * that allow a single live instance.
 */
using System.Collections;
using Quorvel.Engine.Core;
using Quorvel.Engine.Hosting;

namespace Quorvel.Engine.Tests.Core;

public sealed class LifeCycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(64, 64);
    private Game Game => _host.Game;
    /// <summary>
    /// Static so that Probe can write to it without a reference to the test. The constructor clears
    /// it, because xUnit makes a new instance of the class for each test while this list lives on.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifeCycleTests() => Calls.Clear();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Component
    {
        public string Id = "";
        public string? PeerId;
        /// <summary>
        /// Records PeerId as it stands at wake time, which shows whether the scene's fields were
        /// set before Awake ran.
        /// </summary>
        public override void Awake() => Calls.Add($"{Id}.Awake(peer={PeerId})");
        public override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        public override void Start() => Calls.Add($"{Id}.Start");
        public override void Update() => Calls.Add($"{Id}.Update");
        public override void LateUpdate() => Calls.Add($"{Id}.LateUpdate");
        public override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        public override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    [Fact]
    public void Scene_objects_all_wake_with_their_fields_set_before_any_starts_and_frames_run_update_then_late_update()
    {
        Game.Scenes.Register("s", g =>
        {
            var a = g.CreateObject("a").AddComponent<Probe>();
            a.Id = "A";
            var b = g.CreateObject("b").AddComponent<Probe>();
            b.Id = "B";
            a.PeerId = "B"; // set after AddComponent, as scene data is
        });
        Game.Scenes.LoadSceneNow("s");
        // Awake waits until the whole builder has returned, so A already sees the peer assigned on
        // its last line. Both objects wake before either is enabled, and Start waits for the first
        // frame.
        Assert.Equal(new[] { "A.Awake(peer=B)", "B.Awake(peer=)", "A.OnEnable", "B.OnEnable" }, Calls);
        Calls.Clear();
        _host.Step();
        Assert.Equal(new[] { "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var p = Game.CreateObject("x").AddComponent<Probe>();
        p.Id = "X";
        _host.Step();
        Calls.Clear();
        // Created after the probe, so its Update runs second and X.Update comes before the request
        // in the expected list.
        var killer = Game.CreateObject("k").AddComponent<Callback>();
        killer.OnUpdate = () => { Game.Destroy(p.Object); Calls.Add("destroy asked"); };
        _host.Step();
        // Asked during Update, it still gets its LateUpdate of that frame, then goes.
        Assert.Equal(new[] { "X.Update", "destroy asked", "X.LateUpdate", "X.OnDisable", "X.OnDestroy" }, Calls);
        Assert.True(p.Object.IsDestroyed);
        Assert.DoesNotContain(p.Object, Game.Objects);
    }

    [Fact]
    public void Scene_load_asked_during_a_frame_happens_after_it_and_keeps_marked_objects()
    {
        Game.Scenes.Register("one", g => g.CreateObject("plain"));
        Game.Scenes.Register("two", g => g.CreateObject("fresh"));
        Game.Scenes.LoadSceneNow("one");
        var kept = Game.CreateObject("kept");
        Game.KeepAcrossLoads(kept);
        // Only the parent is marked; the child must survive because it hangs under it.
        var child = Game.CreateObject("child", kept);
        string? seenDuringFrame = null;
        string? loadedName = null;
        Game.Scenes.SceneLoaded += n => loadedName = n;
        var asker = Game.CreateObject("asker").AddComponent<Callback>();
        // LoadScene only asks for the change. The active name must still be "one" here and in the
        // LateUpdate that follows, since the swap waits for the end of the frame.
        asker.OnUpdate = () => { Game.Scenes.LoadScene("two"); seenDuringFrame = Game.Scenes.ActiveSceneName; };
        asker.OnLate = () => seenDuringFrame += "+late:" + Game.Scenes.ActiveSceneName;
        _host.Step();
        Assert.Equal("one+late:one", seenDuringFrame);
        Assert.Equal("two", Game.Scenes.ActiveSceneName);
        Assert.Equal("two", loadedName);
        Assert.Null(Game.FindIncludingInactive("plain"));
        Assert.NotNull(Game.Find("fresh"));
        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // The asker was not marked, so it goes with the old scene even though it requested the
        // load.
        Assert.True(asker.IsDestroyed);
    }

    [Fact]
    public void A_second_single_instance_destroys_itself_and_the_first_survives_loads()
    {
        Game.Scenes.Register("s", g => g.CreateObject("holder").AddComponent<Solo>());
        Game.Scenes.LoadSceneNow("s");
        var first = Solo.Live;
        Assert.NotNull(first);
        Game.Scenes.LoadSceneNow("s"); // the scene's copy wakes and removes itself
        // Destruction takes effect at the end of a frame, so the second holder is gone only after
        // this step.
        _host.Step();
        Assert.Same(first, Solo.Live);
        // Nothing in the test marks the first holder to be kept, so its survival has to come from
        // Claim.
        Assert.False(first!.Object.IsDestroyed);
        Assert.Single(Game.Objects, o => o.Name == "holder");
    }

    [Fact]
    public void Deactivating_calls_disable_and_reactivating_enables_without_a_second_wake()
    {
        var p = Game.CreateObject("p").AddComponent<Probe>();
        p.Id = "P";
        _host.Step();
        Calls.Clear();
        p.Object.SetActive(false);
        _host.Step();
        p.Object.SetActive(true);
        _host.Step();
        // The frame stepped while inactive adds no calls. The list has no second Awake or Start
        // either: enabling goes straight on to Update.
        Assert.Equal(new[] { "P.OnDisable", "P.OnEnable", "P.Update", "P.LateUpdate" }, Calls);
    }

    [Fact]
    public void An_object_created_inactive_wakes_when_first_shown()
    {
        var o = Game.CreateObject("later");
        o.SetActive(false);
        // Adding a component to an inactive object makes no calls, which leaves time to set Id
        // before Awake records it.
        var p = o.AddComponent<Probe>();
        p.Id = "L";
        Assert.Empty(Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "L.Awake(peer=)", "L.OnEnable" }, Calls);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        // Created before the good probe, so the exception is thrown while the probe's Update is
        // still to come.
        var bad = Game.CreateObject("bad").AddComponent<Callback>();
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        var good = Game.CreateObject("good").AddComponent<Probe>();
        good.Id = "G";
        _host.Step();
        Assert.Contains("G.Update", Calls);
        Assert.Contains(Game.Log.Recent, l => l.IsError && l.Text.Contains("boom"));
    }

    private sealed class Solo : Component
    {
        private static Solo? s_live;
        public static Solo? Live => s_live;
        /// <summary>
        /// The field is passed by reference so that Claim can fill it for the first instance and
        /// find it taken for a later one.
        /// </summary>
        public override void Awake() => SingleInstance.Claim(ref s_live, this);
    }

    /// <summary>
    /// Runs a test's own code at a chosen point of the frame; a hook left null is skipped.
    /// </summary>
    internal sealed class Callback : Component
    {
        public Action? OnUpdate, OnLate;
        public override void Update() => OnUpdate?.Invoke();
        public override void LateUpdate() => OnLate?.Invoke();
    }
}

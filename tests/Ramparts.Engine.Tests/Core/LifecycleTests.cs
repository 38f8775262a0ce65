/*
 * Checks when the engine calls component hooks, by stepping a headless engine frame by frame and
 * comparing what the components recorded with an exact expected sequence. Probe writes hook names
 * into a journal kept by its engine, while Ticker counts its updates and can run a callback from
 * inside Update, so a test can switch components while a pass is under way. Each test runs on its
 * own host, and the journal is cleared before the test acts. Work done before a Step call shows
 * what happens at once, and work done after it shows what waited for the frame.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// constructor clears Probe.Journal, which is looked up through the current engine.
    /// </summary>
    readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    static Probe AddProbe(GameObject go, string tag)
    {
        var p = go.AddComponent<Probe>();
        // On an active object Awake and OnEnable have already run inside AddComponent, before the
        // tag is set, and Probe then falls back to the object's name. Tests that check those two
        // hooks therefore give object and tag the same text, or add the probe inside Build or on
        // an inactive object.
        p.Tag = tag;
        return p;
    }

    [Fact]
    public void Hooks_run_in_frame_order_and_start_waits_for_the_next_frame()
    {
        var go = new GameObject("a");
        AddProbe(go, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Construction_holds_creation_back_until_the_whole_tree_exists()
    {
        string? childSeenByParentAwake = null;
        _host.Engine.Build(() =>
        {
            var parent = new GameObject("parent");
            AddProbe(parent, "p");
            var child = new GameObject("child");
            child.Transform.SetParent(parent.Transform);
            AddProbe(child, "c");
            // Hooks are still held back here, so both tags are set before the first entry is
            // written. That is why the list below says "p" and "c" and not "parent" and "child".
            Assert.Empty(Probe.Journal);
            // Read at the end of the build callback, not from a hook: it shows that the hierarchy
            // is already linked while creation is held back.
            childSeenByParentAwake = parent.Transform.GetChild(0).Name;
        });
        // Each component gets Awake and OnEnable together, parent first, rather than all Awakes
        // followed by all OnEnables.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable" }, Probe.Journal);
        Assert.Equal("child", childSeenByParentAwake);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_create_again()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        AddProbe(child, "c");
        // This frame uses up the child's Start. If Start turned up in the list below, reactivation
        // would have created the component again.
        _host.Step();
        Probe.Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A whole frame passes while the parent is inactive, and it must add nothing between
        // OnDisable and OnEnable.
        _host.Step();
        parent.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Components_on_inactive_objects_are_created_on_first_activation()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        AddProbe(go, "a");
        _host.Step();
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_the_object_then_counts_as_none()
    {
        var go = new GameObject("a");
        var probe = AddProbe(go, "a");
        _host.Step();
        // Destroy only schedules the end: object and component still count as alive until the next
        // frame has run.
        EngineObject.Destroy(go);
        Assert.True(EngineObject.Alive(go));
        Assert.True(probe.IsAlive);
        _host.Step();
        Assert.False(EngineObject.Alive(go));
        Assert.False(EngineObject.Alive(probe));
        Assert.Contains("a.OnDestroy", Probe.Journal);
        Assert.DoesNotContain(go.Transform, _host.Engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Delayed_destruction_follows_scaled_time()
    {
        var go = new GameObject("a");
        EngineObject.Destroy(go, 0.5f);
        // 0.4 s falls short of the 0.5 s delay and 0.4 + 0.2 = 0.6 s passes it, which leaves 0.1 s
        // on either side for the length of a frame.
        _host.Run(0.4f);
        Assert.True(go.IsAlive);
        _host.Run(0.2f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_a_never_enabled_one_never_starts()
    {
        var go = new GameObject("a");
        var probe = AddProbe(go, "a");
        // Disabled before its first frame, so Start is still owed. It must not run in the two
        // steps below, and comes ahead of the first Update once the component is enabled again.
        probe.Enabled = false;
        _host.Step(2);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable" }, Probe.Journal);
        probe.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void Deactivation_requested_from_inside_a_disable_hook_is_harmless()
    {
        var go = new GameObject("a");
        go.AddComponent<DeactivatesAgain>();
        _host.Step();
        go.SetActive(false);
        Assert.False(go.ActiveSelf);
        _host.Step();
    }

    sealed class DeactivatesAgain : Component
    {
        /// <summary>
        /// Runs while its object is already being deactivated, so the call re-enters SetActive. The
        /// test passes if this neither recurses without end nor leaves the object active.
        /// </summary>
        protected internal override void OnDisable() => GameObject.SetActive(false);
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_others_still_run()
    {
        var lines = new List<string>();
        _host.Engine.Log.MessageReceived += (text, _, type) => { if (type == LogType.Exception) lines.Add(text); };
        // The throwing component is made before the healthy one, so "ok.Update" shows that the
        // pass went on after the exception.
        new GameObject("bad").AddComponent<Throws>();
        AddProbe(new GameObject("ok"), "ok");
        _host.Step();
        Assert.Contains("ok.Update", Probe.Journal);
        // The logged text must carry the exception's message and also the name of the object it
        // came from.
        Assert.Contains(lines, l => l.Contains("boom") && l.Contains("bad"));
    }

    sealed class Throws : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Ticker : Component
    {
        public int Updates;
        public Action? OnUpdate;
        /// <summary>
        /// Opens the component's own NeedsUpdate to the tests, which can't call it from outside.
        /// </summary>
        public void Needs(bool needed) => NeedsUpdate(needed);
        protected internal override void Update()
        {
            // Counted before the callback, so a callback sees a count that includes the call in
            // progress.
            Updates++;
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void A_component_switched_off_during_the_update_pass_is_not_updated_even_when_the_pass_grows_the_list()
    {
        // Enough started-but-disabled components that re-enabling them mid-pass outgrows the hook list.
        var sleepers = new List<Ticker>();
        for (int batch = 0; batch < 2; batch++)
        {
            var made = Enumerable.Range(0, 200).Select(i => new GameObject($"s{batch}.{i}").AddComponent<Ticker>()).ToList();
            _host.Step();
            foreach (var t in made) t.Enabled = false;
            _host.Step();
            sleepers.AddRange(made);
        }
        // The waker is made before the victim and so updates first. In the other order the victim
        // would have had its update before being switched off, and its count would rise.
        var waker = new GameObject("waker").AddComponent<Ticker>();
        var victim = new GameObject("victim").AddComponent<Ticker>();
        _host.Step();
        int victimUpdates = victim.Updates;
        waker.OnUpdate = () =>
        {
            // Clears itself first, so the waking happens in one pass only.
            waker.OnUpdate = null;
            // Brings 2 x 200 = 400 components back while the pass is running. The victim is
            // switched off after that, so the pass must notice the change in the list as it stands
            // after growing.
            foreach (var t in sleepers) t.Enabled = true;
            victim.Enabled = false;
        };
        _host.Step();
        Assert.Equal(victimUpdates, victim.Updates);
    }

    /// <summary>Tickers "t0", "t1", ... that write their names into <paramref name="order"/> as they update.</summary>
    static List<Ticker> NamedTickers(int count, List<string> order)
    {
        // ToList creates the objects here, once; a lazy sequence would make new ones each time it
        // was walked.
        var tickers = Enumerable.Range(0, count).Select(i => new GameObject("t" + i).AddComponent<Ticker>()).ToList();
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each callback keeps its own name. Capturing i would
            // make them all see its final value, count.
            string name = "t" + i;
            tickers[i].OnUpdate = () => order.Add(name);
        }
        return tickers;
    }

    [Fact]
    public void Components_switched_off_and_on_keep_the_others_in_the_order_they_were_enabled()
    {
        var order = new List<string>();
        var tickers = NamedTickers(6, order);
        _host.Step();
        tickers[3].Enabled = false;                        // holes late in the list, then early
        _host.Step();
        tickers[1].Enabled = false;
        tickers[3].Enabled = true;
        _host.Step();
        order.Clear();
        // Only this frame is recorded. Taking t3 out leaves t0 t1 t2 t4 t5; taking t1 out and
        // putting t3 back at the end gives t0 t2 t4 t5 t3.
        _host.Step();
        Assert.Equal(new[] { "t0", "t2", "t4", "t5", "t3" }, order);
    }

    [Fact]
    public void A_component_whose_update_waits_is_passed_over_and_called_in_its_place_again_once_it_needs_it()
    {
        var order = new List<string>();
        var tickers = NamedTickers(5, order);
        _host.Step();
        tickers[1].Needs(false);
        tickers[2].Needs(false);
        tickers[4].Needs(false);
        tickers[4].Enabled = false;                        // still waiting when switched on again
        tickers[4].Enabled = true;
        order.Clear();
        _host.Step();
        Assert.Equal(new[] { "t0", "t3" }, order);

        tickers[0].OnUpdate = () => { order.Add("t0"); tickers[2].Needs(true); };   // woken ahead of the pass: called in it
        tickers[3].OnUpdate = () => { order.Add("t3"); tickers[1].Needs(true); };   // woken behind it: from the next pass
        order.Clear();
        _host.Step();
        Assert.Equal(new[] { "t0", "t2", "t3" }, order);
        order.Clear();
        // The callbacks ask for t1 and t2 again although both are awake by now, and each must
        // still be called just once.
        _host.Step();
        Assert.Equal(new[] { "t0", "t1", "t2", "t3" }, order);
        // The single update is from the first step, before t4 was told to wait.
        Assert.Equal(1, tickers[4].Updates);
    }
}

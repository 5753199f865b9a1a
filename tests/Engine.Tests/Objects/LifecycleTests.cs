/*
 * Checks when the loop and the object system call a component's lifecycle methods, and in what
 * order. Probe and Thrower write each call to one static trace, the loop is stepped by hand, and
 * the tests compare the trace with the expected sequence. Probe can also run a callback inside
 * Update, to change other objects in mid-frame. Most steps last 0.001 s, which is too short for a
 * fixed step and keeps FixedUpdate out of the lists.
 */
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    /// <summary>
    /// Static because Awake and OnEnable already run inside AddComponent, before a test could hand
    /// the component a list. The constructor empties it for each test, and xUnit runs the tests of
    /// one class one after another.
    /// </summary>
    private static readonly List<string> Trace = new();

    public LifecycleTests() => Trace.Clear();
    public void Dispose() => m_loop.Dispose();

    private sealed class Probe : Component
    {
        public string Id = "";
        /// <summary>
        /// Called after the Update entry is written, so whatever the callback causes appears behind
        /// it in the trace.
        /// </summary>
        public Action<Probe>? OnUpdate;
        protected override void Awake() => Trace.Add($"{Id}.Awake");
        protected override void OnEnable() => Trace.Add($"{Id}.OnEnable");
        protected override void Start() => Trace.Add($"{Id}.Start");
        protected internal override void FixedUpdate() => Trace.Add($"{Id}.FixedUpdate");
        protected internal override void Update() { Trace.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Trace.Add($"{Id}.LateUpdate");
        protected override void OnDisable() => Trace.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Trace.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Adds a probe to the given object, or to a new one named after the id, and removes the
    /// unnamed wake entries so that tests see only what follows.
    /// </summary>
    private static Probe Make(string id, GameObject? go = null)
    {
        go ??= new GameObject(id);
        var p = go.AddComponent<Probe>();
        // Awake and OnEnable ran inside AddComponent, before the id could be set.
        Trace.RemoveAll(s => s.StartsWith(".", StringComparison.Ordinal));
        p.Id = id;
        return p;
    }

    [Fact]
    public void A_frame_runs_the_phases_in_order()
    {
        var go = new GameObject("a");
        // Added by hand because Make would strip the very entries checked next.
        var p = go.AddComponent<Probe>();
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Trace);
        p.Id = "a";
        Trace.Clear();

        // 0.02 s is exactly one fixed step, so each phase appears once, with Start ahead of the
        // first FixedUpdate.
        m_loop.Frame(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Trace);

        Trace.Clear();
        // Both calls happen inside DestroyImmediate; no further frame is run before the check.
        GameObject.DestroyImmediate(go);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Trace);
    }

    [Fact]
    public void Disabling_and_destroying_others_during_update_is_safe_and_takes_effect_in_order()
    {
        var a = Make("a");
        var b = Make("b");
        var c = Make("c");
        m_loop.Frame(0.001f); // starts everybody, no fixed step
        Trace.Clear();

        // Component a was made first and updates first, so b and c have not yet had their Update
        // when this runs.
        a.OnUpdate = _ => { b.Enabled = false; GameObject.Destroy(c.GameObject); };
        m_loop.Frame(0.001f);

        // b is skipped at once; c keeps running until the end of the frame, then is destroyed.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "c.Update", "a.LateUpdate", "c.LateUpdate", "c.OnDisable", "c.OnDestroy" }, Trace);
        Assert.True(c.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame()
    {
        var a = Make("a");
        m_loop.Frame(0.001f);
        Probe? added = null;
        a.OnUpdate = self =>
        {
            // Update runs in both frames below; the null check limits the test to one added
            // component.
            if (added == null) added = Make("n", self.GameObject);
        };
        Trace.Clear();
        m_loop.Frame(0.001f);
        Assert.DoesNotContain("n.Update", Trace);
        Trace.Clear();
        m_loop.Frame(0.001f);
        // Start of the new component comes before every Update of the frame, even that of the
        // older component.
        Assert.Equal(new[] { "n.Start", "a.Update", "n.Update", "a.LateUpdate", "n.LateUpdate" }, Trace);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_without_a_second_awake()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        Make("c", child);
        m_loop.Frame(0.001f);
        Trace.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // A frame passes while the parent is inactive and leaves nothing in the trace; Start is
        // not repeated after reactivation either.
        m_loop.Frame(0.001f);
        parent.SetActive(true);
        m_loop.Frame(0.001f);

        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate" }, Trace);
    }

    [Fact]
    public void Components_on_an_inactive_object_wake_only_when_it_activates()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        // With waking held back, the id can be set first, so these entries carry the "x" prefix.
        p.Id = "x";
        Assert.Empty(Trace);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Trace);
    }

    [Fact]
    public void An_exception_in_one_component_does_not_stop_the_others()
    {
        var a = Make("a");
        var b = Make("b");
        m_loop.Frame(0.001f);
        var logged = new List<string>();
        // A named function, so that the finally block can remove the same handler from the static
        // event.
        void Listen(Engine.Platform.LogMessage m) => logged.Add(m.Message);
        Engine.Platform.Log.MessageReceived += Listen;
        // Keeps the expected error out of the test output; the setting is static and must be
        // restored even if the test fails.
        Engine.Platform.Log.WriteToConsole = false;
        try
        {
            // Component a updates before b, so seeing b.Update proves that the loop went on after
            // the throw.
            a.OnUpdate = _ => throw new InvalidOperationException("boom");
            Trace.Clear();
            m_loop.Frame(0.001f);
        }
        finally
        {
            Engine.Platform.Log.MessageReceived -= Listen;
            Engine.Platform.Log.WriteToConsole = true;
        }
        Assert.Contains("b.Update", Trace);
        Assert.Contains(logged, m => m.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Static for the same reason as the trace: Awake throws inside AddComponent, before an
        /// instance field could be set.
        /// </summary>
        public static string Phase = "";
        private void Throw(string phase)
        {
            // Recorded before the throw, so the failing phase is in the trace too and all five
            // rows can expect the same list.
            Trace.Add(phase);
            if (phase == Phase) throw new InvalidOperationException("boom in " + phase);
        }
        protected override void Awake() => Throw("Awake");
        protected override void OnEnable() => Throw("OnEnable");
        protected override void Start() => Throw("Start");
        protected override void OnDisable() => Throw("OnDisable");
        protected override void OnDestroy() => Throw("OnDestroy");
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void An_exception_in_a_lifecycle_call_is_logged_and_the_next_calls_still_run(string phase)
    {
        var logged = new List<string>();
        void Listen(Engine.Platform.LogMessage m) => logged.Add(m.Message);
        Engine.Platform.Log.MessageReceived += Listen;
        Engine.Platform.Log.WriteToConsole = false;
        Thrower.Phase = phase;
        try
        {
            var go = new GameObject("t");
            go.AddComponent<Thrower>();
            m_loop.Frame(0.001f);
            // Kept inside the try because the OnDisable and OnDestroy rows throw here, and the
            // listener must still be attached.
            GameObject.DestroyImmediate(go);
        }
        finally
        {
            Engine.Platform.Log.MessageReceived -= Listen;
            Engine.Platform.Log.WriteToConsole = true;
        }
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, Trace);
        Assert.Contains(logged, m => m.Contains("boom in " + phase, StringComparison.Ordinal));
    }
}

/*
 * Exercises the engine's component lifecycle and scene loading through a headless host that each
 * test steps by hand. A test builds objects on a fresh EngineFixture, runs frames, then compares a
 * journal or object state with what is expected. Recorder components write each hook they receive
 * into a shared list, so order and absence are both checked by comparing lists. The private
 * FieldProbe and Thrower components cover what a journal cannot show: a field's value at wake
 * time, and a hook that throws.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class LifecycleTests
{
    [Fact]
    public void HooksRunInTheUsualOrder()
    {
        // The journal reaches the component through the AddComponent callback, which has to run
        // before Awake for "r.Awake" to be recorded at all. Both wake hooks fire inside
        // AddComponent, while Start waits for the first step.
        using var f = new EngineFixture();
        var journal = new List<string>();
        var go = f.Object();
        go.AddComponent<Recorder>(r => r.Journal = journal);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        f.Host.Step(1f / 60f);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        Component.Destroy(go);
        Assert.Empty(journal); // destruction waits for the end of the frame
        // The doomed object still gets one whole frame of updates. OnDisable and OnDestroy follow
        // after LateUpdate.
        f.Host.Step(1f / 60f);
        Assert.Equal(new[] { "r.FixedUpdate", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void InactiveObjectsWakeOnFirstActivationAndMissUpdates()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = f.Object("parent");
        var child = new GameObject("child", parent.transform);
        // The parent is switched off before the component is added, so the child is inactive in
        // the hierarchy although its own activeSelf stays true, and waking is put off.
        parent.SetActive(false);
        var r = child.AddComponent<Recorder>(x => x.Journal = journal);
        f.Host.RunFrames(2);
        Assert.Empty(journal);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        r.enabled = false;
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "r.OnDisable" }, journal);
    }

    [Fact]
    public void SceneBuildersSetFieldsBeforeComponentsWake()
    {
        using var f = new EngineFixture();
        string? seen = null;
        // The builder sets Value after AddComponent has returned, so inside a builder Awake must
        // be held back until the builder ends. Outside one, AddComponent wakes the component at
        // once.
        f.Host.Scenes.Register("Level", _ =>
        {
            var go = new GameObject("thing");
            var probe = go.AddComponent<FieldProbe>();
            probe.Value = "set by builder";
            probe.OnAwake = v => seen = v;
        });
        f.Host.Scenes.LoadScene("Level");
        f.Host.RunFrames(1);
        Assert.Equal("set by builder", seen);
    }

    private sealed class FieldProbe : Component
    {
        public string Value = "";
        public Action<string>? OnAwake;
        protected override void Awake() => OnAwake?.Invoke(Value);
    }

    [Fact]
    public void ChildrenAndComponentsAreFoundByIndexNameTypeAndTag()
    {
        using var f = new EngineFixture();
        var root = f.Object("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform) { tag = "Player" };
        b.SetActive(false);
        b.AddComponent<Recorder>();
        Assert.Same(b.transform, root.transform.GetChild(1));
        Assert.Same(a.transform, root.transform.Find("a"));
        // Recorder sits on b, which is inactive, so the plain search skips it and includeInactive
        // finds it. The tag lookup likewise misses b until it is activated.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.NotNull(root.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Null(GameObject.FindWithTag("Player"));
        b.SetActive(true);
        Assert.Same(b, GameObject.FindWithTag("Player"));
    }

    [Fact]
    public void KeptObjectsSurviveASingleLoadAndOthersAreDestroyed()
    {
        using var f = new EngineFixture();
        f.Host.Scenes.Register("A", _ => new GameObject("fromA"));
        f.Host.Scenes.Register("B", _ => new GameObject("fromB"));
        f.Host.Scenes.LoadScene("A");
        f.Host.RunFrames(1);
        var kept = f.Object("kept");
        Component.DontDestroyOnLoad(kept);
        // The reference is taken while scene A is still loaded, so the destroyed object can be
        // inspected after B replaces it.
        var fromA = GameObject.Find("fromA")!;
        f.Host.Scenes.LoadScene("B");
        f.Host.RunFrames(1);
        Assert.True(fromA.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("B", f.Host.Scenes.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("kept"));
    }

    [Fact]
    public void AnExceptionInOneComponentIsLoggedAndOthersGoOn()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        // The thrower is added first, so an update loop that gave up at the first exception would
        // be likely to miss the recorder.
        f.Object().AddComponent<Thrower>();
        f.Object().AddComponent<Recorder>(r => r.Journal = journal);
        f.Host.RunFrames(1);
        Assert.Contains("r.Update", journal);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }
}

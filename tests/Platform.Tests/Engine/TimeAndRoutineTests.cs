/*
 * Covers the engine's clocks, coroutines, delayed calls by name, and scene loading over several
 * frames. Tests start work on a component or ask the scene manager for a load, advance the host
 * with Step, RunFrames or RunFor, and look at the state between those calls. Nothing moves on
 * until the host is stepped, apart from what runs at once when a routine starts or an object is
 * switched. One loading test also involves a worker thread, so it uses an event to decide when the
 * worker may finish.
 */
using System.Collections;
using Platform.Engine;

namespace Platform.Tests.Engine;

public class TimeAndRoutineTests
{
    /// <summary>
    /// Empty because the tests need just a component to own their coroutines.
    /// </summary>
    private sealed class Host : Component { }

    [Fact]
    public void GameTimeStopsAtTimeScaleZeroAndRealTimeRuns()
    {
        using var f = new EngineFixture();
        // One second at normal scale and two at scale zero give 1 second of game time and 3 of
        // real time.
        f.Host.RunFor(1);
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(2);
        Assert.Equal(1.0, f.Host.Time.timeAsDouble, 3);
        Assert.Equal(3.0, f.Host.Time.unscaledTimeAsDouble, 3);
        Assert.Equal(0f, f.Host.Time.deltaTime);
        Assert.True(f.Host.Time.unscaledDeltaTime > 0);
    }

    [Fact]
    public void WaitsCountTheirOwnClock()
    {
        using var f = new EngineFixture();
        var c = f.Object().AddComponent<Host>();
        double gameDone = -1, realDone = -1;
        // Both routines stamp the unscaled clock, so their finishing times can be compared. Real
        // time frozen for 2 seconds delays the game wait to about 2 + 1 = 3 seconds, while the
        // real-time wait ends at about 1. The ranges leave room for a frame or two of rounding.
        IEnumerator Game() { yield return new WaitForSeconds(1); gameDone = f.Host.Time.unscaledTimeAsDouble; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1); realDone = f.Host.Time.unscaledTimeAsDouble; }
        c.StartCoroutine(Game());
        c.StartCoroutine(Real());
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(2);
        Assert.Equal(-1, gameDone);
        Assert.InRange(realDone, 0.99, 1.04);
        f.Host.Time.timeScale = 1;
        f.Host.RunFor(1.1);
        Assert.InRange(gameDone, 2.99, 3.04);
    }

    [Fact]
    public void RoutinesRunToTheirFirstWaitAtOnceAndNestAndWaitForConditions()
    {
        using var f = new EngineFixture();
        var c = f.Object().AddComponent<Host>();
        var steps = new List<string>();
        bool go = false;
        IEnumerator Inner() { steps.Add("inner"); yield return null; steps.Add("inner-after"); }
        // Starting the outer routine also runs the nested one up to its first yield, so "inner" is
        // logged before any frame. The outer one resumes after the nested one ends, then stays at
        // WaitUntil until go turns true.
        IEnumerator Outer()
        {
            steps.Add("start");
            yield return Inner();
            yield return new WaitUntil(() => go);
            steps.Add("released");
            yield return WaitForEndOfFrame.Instance;
            steps.Add("end-of-frame");
        }
        c.StartCoroutine(Outer());
        Assert.Equal(new[] { "start", "inner" }, steps);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "start", "inner", "inner-after" }, steps);
        go = true;
        // One frame is enough for both entries: the condition is polled during the frame, and the
        // end-of-frame wait is released later in that same frame.
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "start", "inner", "inner-after", "released", "end-of-frame" }, steps);
    }

    [Fact]
    public void StoppingOneOrAllRoutinesAndDeactivatingTheObjectEndThem()
    {
        using var f = new EngineFixture();
        var c = f.Object().AddComponent<Host>();
        int a = 0, b = 0;
        // The first tick happens at StartCoroutine and one more in each frame. So a reaches 1 + 2
        // = 3 before it is stopped, and b reaches 1 + 4 = 5.
        IEnumerator Count(Action tick) { while (true) { tick(); yield return null; } }
        var ra = c.StartCoroutine(Count(() => a++));
        c.StartCoroutine(Count(() => b++));
        f.Host.RunFrames(2);
        c.StopCoroutine(ra);
        f.Host.RunFrames(2);
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        // Deactivation ends the remaining routine for good: switching the object back on does not
        // resume it, so b stays at 5 and no routine is left registered.
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        f.Host.RunFrames(2);
        Assert.Equal(5, b);
        Assert.Equal(0, f.Host.Routines.Count);
    }

    private sealed class Caller : Component
    {
        public int Pings, Ticks;
        public void Ping() => Pings++;
        /// <summary>
        /// Private on purpose of the test's coverage: calls by name have to find non-public methods
        /// as well as public ones.
        /// </summary>
        private void Tick() => Ticks++;
    }

    [Fact]
    public void NamedCallsRunDelayedAndRepeatingAndCanBeCancelled()
    {
        using var f = new EngineFixture();
        var c = f.Object().AddComponent<Caller>();
        c.Invoke("Ping", 0.5f);
        c.InvokeRepeating("Tick", 0.1f, 0.25f);
        // At 0.45 s Tick has run at 0.10 and 0.35, and Ping is due at 0.50. The next 0.1 s ends at
        // 0.55, past Ping but short of the third Tick at 0.60, so cancelling there leaves Ticks at
        // 2.
        f.Host.RunFor(0.45);
        Assert.Equal(0, c.Pings);
        Assert.Equal(2, c.Ticks); // at 0.10 and 0.35
        Assert.True(c.IsInvoking("Ping"));
        f.Host.RunFor(0.1);
        Assert.Equal(1, c.Pings);
        c.CancelInvoke("Tick");
        f.Host.RunFor(1);
        Assert.Equal(2, c.Ticks);
        Assert.False(c.IsInvoking());

        c.Invoke("Ping", 0.1f);
        c.CancelInvoke();
        f.Host.RunFor(0.5);
        Assert.Equal(1, c.Pings);
        // A name that matches no method is reported as a warning at the call itself, without an
        // exception.
        c.Invoke("NoSuchOperation", 0);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("NoSuchOperation"));
    }

    [Fact]
    public void AsyncLoadProgressHoldsAtNinetyPercentUntilActivation()
    {
        using var f = new EngineFixture();
        f.Host.Scenes.Register("Next", _ => new GameObject("inNext"));
        var op = f.Host.Scenes.LoadSceneAsync("Next");
        // Activation has to be held back before the first step, or the load could finish during
        // the loop. Progress must then climb without falling back and rest at 0.9, and a single
        // step after release completes it.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 6; i++) { f.Host.Step(1f / 60f); seen.Add(op.progress); }
        Assert.Equal(0.9f, seen[^1]);
        Assert.True(seen.SequenceEqual(seen.OrderBy(x => x)));
        Assert.False(op.isDone);
        op.allowSceneActivation = true;
        f.Host.Step(1f / 60f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Next", f.Host.Scenes.GetActiveScene().name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AScenesPreparationRunsOnAWorkerAndTheBuildWaitsForIt(bool overFrames)
    {
        using var f = new EngineFixture();
        using var release = new ManualResetEventSlim();
        // The -1 marks a preparation that has not finished. Managed thread ids are positive, so
        // the builder can test for >= 0.
        int builderThread = Environment.CurrentManagedThreadId, preparedOn = -1;
        bool preparedBeforeBuild = false;
        f.Host.Scenes.waitForPreparationsOverFrames = overFrames;
        f.Host.Scenes.Register("World", _ => { preparedBeforeBuild = preparedOn >= 0; new GameObject("ground"); });
        // The worker blocks on the event, so the test controls when the preparation ends and can
        // prove that the build does not start earlier.
        f.Host.Scenes.RegisterPreparation("World", () => { release.Wait(); preparedOn = Environment.CurrentManagedThreadId; });
        var op = f.Host.Scenes.LoadSceneAsync("World", LoadSceneMode.Additive);
        if (overFrames)
        {
            // A window's frames go on while the worker works; the load activates on the first frame after it is done.
            f.Host.RunFrames(10);
            Assert.False(op.isDone);
            release.Set();
            // Real time has to pass for the worker to run, so each step is paired with a short
            // sleep. The limit of 500 turns makes a load that never completes fail the assertion
            // below instead of hanging.
            for (int i = 0; i < 500 && !op.isDone; i++) { Thread.Sleep(1); f.Host.Step(1f / 60f); }
        }
        else
        {
            // The headless host waits inside the activating frame, so a load takes the same frames however long the work is.
            ThreadPool.QueueUserWorkItem(_ => { Thread.Sleep(50); release.Set(); });
            f.Host.RunFrames(4);
        }
        Assert.True(op.isDone);
        Assert.True(preparedBeforeBuild);
        // (A headless wait may run a preparation that no worker has picked up yet on its own thread.)
        if (overFrames) Assert.NotEqual(builderThread, preparedOn);
    }

    [Fact]
    public void AFailedPreparationLeavesTheFaultToTheBuilder()
    {
        using var f = new EngineFixture();
        f.Host.Scenes.Register("World", _ => new GameObject("ground"));
        // The exception stays inside the preparation: the load still completes and its scene
        // becomes active, which leaves the builder to meet the bad data itself.
        f.Host.Scenes.RegisterPreparation("World", () => throw new InvalidDataException("damaged world file"));
        var op = f.Host.Scenes.LoadSceneAsync("World");
        f.Host.RunFrames(4);
        Assert.True(op.isDone);
        Assert.Equal("World", f.Host.Scenes.GetActiveScene().name);
    }

    [Fact]
    public void AdditiveLoadsKeepTheActiveSceneAndUnknownScenesNeverFinish()
    {
        using var f = new EngineFixture();
        f.Host.Scenes.Register("Main", _ => new GameObject("m"));
        f.Host.Scenes.Register("Env", _ => new GameObject("e"));
        f.Host.Scenes.LoadScene("Main");
        f.Host.RunFrames(1);
        // An additive load finishes without taking over as active scene or removing Main's
        // objects, so both "m" and "e" can be found.
        var env = f.Host.Scenes.LoadSceneAsync("Env", LoadSceneMode.Additive);
        f.Host.RunFrames(5);
        Assert.True(env.isDone);
        Assert.Equal("Main", f.Host.Scenes.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("m"));
        Assert.NotNull(GameObject.Find("e"));

        // An unregistered name returns an operation instead of throwing. It stays unfinished and
        // the error names the scene, so code waiting on isDone would go on waiting.
        var missing = f.Host.Scenes.LoadSceneAsync("Nowhere");
        f.Host.RunFrames(5);
        Assert.False(missing.isDone);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("Nowhere"));
    }

    [Fact]
    public void ALoadingScreenCountsWhileShownAndStopsWhenHiddenOrGoneWithItsScene()
    {
        using var f = new EngineFixture();
        GameObject? menuScreen = null;
        f.Host.Scenes.Register("Menu", _ => { menuScreen = new GameObject("loading"); menuScreen.AddComponent<LoadingScreen>(); });
        f.Host.Scenes.Register("Level", _ => new GameObject("level"));
        f.Host.Scenes.LoadScene("Menu");
        f.Host.RunFrames(1);
        Assert.True(f.Host.Scenes.loadingScreenShown);
        // The flag follows the object's activation at once, with no frame in between. At the end
        // the screen is still on, so the flag can drop there just because the single load destroys
        // the screen along with its scene.
        menuScreen!.SetActive(false);
        Assert.False(f.Host.Scenes.loadingScreenShown);
        // Shown again for the next load, then unloaded with its scene while still on.
        menuScreen.SetActive(true);
        Assert.True(f.Host.Scenes.loadingScreenShown);
        f.Host.Scenes.LoadScene("Level");
        f.Host.RunFrames(1);
        Assert.False(f.Host.Scenes.loadingScreenShown);
    }

    [Fact]
    public void AScenesActivationSavesWhatThePlayerChangedBefore()
    {
        using var f = new EngineFixture();
        f.Host.Scenes.Register("Next", _ => new GameObject("n"));
        // The test never calls Save, so IsDirty can be cleared here by the scene's activation
        // alone.
        f.Host.Prefs.SetInt("unlocked", 1);
        Assert.True(f.Host.Prefs.IsDirty);
        f.Host.Scenes.LoadScene("Next");
        f.Host.RunFrames(1);
        Assert.False(f.Host.Prefs.IsDirty);
    }
}


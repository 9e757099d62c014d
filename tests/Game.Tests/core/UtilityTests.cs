/*
 * Checks the small helpers and scene components: child search, truck unlocking, delayed switching
 * on and off, activation events, the tutorial and timeline messages. Most tests set a component up
 * through the AddComponent callback, step the host's clock and compare which objects are active.
 * Several expected values depend on the exact frame lengths passed in, so changing a step can
 * change a result without any change in the component.
 */
using Game.core;
using Platform.Engine;

namespace Game.Tests.core;

public class UtilityTests
{
    [Fact]
    public void FindChildByNameSearchesDepthFirstIncludingInactiveAndTheParent()
    {
        using var f = new GameFixture();
        var root = new GameObject("Panel");
        var a = new GameObject("a", root.transform);
        var deep = new GameObject("Tank1", a.transform);
        // This second Tank1 is a direct child and so nearer to the root. A level-by-level search
        // would return it, while depth first reaches the one under the inactive "a" before it.
        new GameObject("Tank1", root.transform);
        a.SetActive(false);
        Assert.Same(root, Helper.FindChildByName(root, "Panel"));
        Assert.Same(deep, Helper.FindChildByName(root, "Tank1"));
        Assert.Null(Helper.FindChildByName(root, "none"));
    }

    [Fact]
    public void UnlockingATruckSaves()
    {
        using var f = new GameFixture();
        GameManager.InitializeGame();
        // A new game has no trucks, so this one gets index 0.
        SaveData.Instance!.playersTrucks.Add(new PlayerSaveableAttributes { Name = "T", Locked = true });
        Helper.UnlockPlayerAtIndex(0);
        // The test makes no save call of its own, so the changed flag can reach the stored text
        // only if the helper saves.
        Assert.Contains("\"Locked\": false", f.StoredJson);
        // The list holds one truck, so index 5 is out of range. That logs a warning and does not
        // throw.
        Helper.UnlockPlayerAtIndex(5);
        Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void ObjectsAreSwitchedOnInOrderThenTheStarterRemovesItself()
    {
        // Steps of 5 ms are fine enough to tell apart events 20 ms from each other once the times
        // are rounded to two decimals.
        using var f = new GameFixture(frameTime: 0.005f);
        var objs = Enumerable.Range(0, 3).Select(i => { var g = new GameObject("o" + i); g.SetActive(false); return g; }).ToList();
        var starter = new GameObject("starter");
        starter.AddComponent<EnableComponentsInOrder>(c => c.componentsToEnableWithDelay = objs);
        var onAt = new double?[3];
        double? goneAt = null;
        f.Host.Step(0.005f); // the first frame: the routine starts here
        double start = f.Host.Time.unscaledTimeAsDouble;
        while (f.Host.Time.unscaledTimeAsDouble < start + 0.2)
        {
            f.Host.Step(0.005f);
            // Notes only the first moment each object is seen active, measured from the frame in
            // which the routine started.
            for (int i = 0; i < 3; i++) if (onAt[i] == null && objs[i].activeSelf) onAt[i] = f.Host.Time.unscaledTimeAsDouble - start;
            if (goneAt == null && starter.IsDestroyed) goneAt = f.Host.Time.unscaledTimeAsDouble - start;
        }
        Assert.Equal(new[] { 0.02, 0.04, 0.06 }, onAt.Select(t => Math.Round(t!.Value, 2)));
        // The starter goes about 0.04 s after the last object, not together with it.
        Assert.Equal(0.10, Math.Round(goneAt!.Value, 2));
    }

    /// <summary>
    /// Both samples have to be slow. The cases place the limit somewhere between 20 and 40 fps and
    /// do not pin it down further.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, true)]   // 20 fps twice: lower the resolution
    [InlineData(0.05f, 0.025f, false)] // slow then fast (40 fps): leave it
    [InlineData(0.025f, 0.025f, false)]
    public void TheResolutionIsLoweredOnlyWhenBothSamplesAreSlow(float firstFrame, float secondFrame, bool lowered)
    {
        using var f = new GameFixture();
        bool requested = false;
        f.Host.Screen.ResolutionRequested += (_, _, _) => requested = true;
        new GameObject("starter").AddComponent<EnableComponentsInOrder>(c => { c.isSetReslution = true; c.delayValue = 0.02f; });
        // This short frame only gets the routine going, so the next two steps are the ones it
        // samples.
        f.Host.Step(0.01f);
        // Frames at least as long as the wait, so each sample is taken on the frame given.
        f.Host.Step(firstFrame);
        f.Host.Step(secondFrame);
        Assert.Equal(lowered, requested);
        if (lowered) Assert.Equal((1280, 720), (f.Host.Screen.width, f.Host.Screen.height));
    }

    [Fact]
    public void DisableAfterTimeCountsItsClockAndAnEarlySwitchOffCancels()
    {
        using var f = new GameFixture();
        var go = new GameObject("toast");
        go.AddComponent<DisableAfterTime>(d => { d.timee = 1; d.IsRealTime = true; });
        // Stopping game time separates the two clocks: the toast with IsRealTime still goes off
        // after its second, while the object on game time waits for as long as the scale is 0.
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(1.05);
        Assert.False(go.activeSelf);

        var game = new GameObject("game-clock");
        game.AddComponent<DisableAfterTime>(d => d.timee = 1);
        f.Host.RunFor(2);
        Assert.True(game.activeSelf); // game time is stopped
        f.Host.Time.timeScale = 1;
        f.Host.RunFor(0.5);
        // Half a second has been used up here. If the old wait went on, the object would be off at
        // 0.5 + 0.7 = 1.2 s; since switching it off cancels the wait, it lasts until the new
        // second is over, within 0.7 + 0.4 = 1.1 s.
        game.SetActive(false);
        game.SetActive(true); // a fresh wait of a whole second
        f.Host.RunFor(0.7);
        Assert.True(game.activeSelf);
        f.Host.RunFor(0.4);
        Assert.False(game.activeSelf);
    }

    [Fact]
    public void EnableAndDisableEventsFollowActivation()
    {
        using var f = new GameFixture();
        var go = new GameObject("x");
        var calls = new List<string>();
        // The listeners are added in the callback, which runs before the component is enabled.
        // Added after AddComponent returned, they would miss the first "on".
        go.AddComponent<EnableDisableEventHandler>(h =>
        {
            h.onEnableEvent.AddListener(() => calls.Add("on"));
            h.onDisableEvent.AddListener(() => calls.Add("off"));
        });
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(new[] { "on", "off", "on" }, calls);
    }

    [Fact]
    public void InstructionsGoStrictlyInOrder()
    {
        using var f = new GameFixture();
        var panel = new GameObject("panel");
        panel.SetActive(false);
        var steps = Enumerable.Range(0, 2).Select(i => { var g = new GameObject("step" + i); g.SetActive(false); return g; }).ToArray();
        var tutorial = new GameObject("tutorial").AddComponent<GameTutorial>(t => { t.Instruction = steps; t.MsgPanel = panel; });
        f.Host.RunFrames(1);
        Assert.True(steps[0].activeSelf && panel.activeSelf);

        // Step 0 is showing, so only step 1 may follow. Asking for 2 is ignored and leaves the
        // screen as it was.
        tutorial.ShowInstruction(2);
        Assert.True(steps[0].activeSelf);
        // The current step and the panel disappear at once, but the next step comes up only about
        // 3 seconds later: not yet at 2.9 s, visible at 3.1 s.
        tutorial.ShowInstruction(1);
        Assert.False(steps[0].activeSelf || panel.activeSelf);
        f.Host.RunFor(2.9);
        Assert.False(steps[1].activeSelf);
        f.Host.RunFor(0.2);
        Assert.True(steps[1].activeSelf && panel.activeSelf);
        // There are two instructions, so index 2 is one past the last. It shows nothing more and
        // completes the task instead.
        tutorial.ShowInstruction(2);
        f.Host.RunFor(3.1);
        Assert.Contains(f.Logged, e => e.Message == "game manager Task Complete called");
    }

    private sealed class Listener : Component
    {
        public readonly List<object?> Heard = new();
        public void Open(int door) => Heard.Add(door);
        public void Shout(string text) => Heard.Add(text);
        public void Ping() => Heard.Add("ping");
        public void Follow(GameObject target) => Heard.Add(target);
    }

    /// <summary>
    /// Resolves the single name "truck" and gives null for others, as a timeline's table of scene
    /// references would for a name it does not hold.
    /// </summary>
    private sealed class Table(GameObject target) : IExposedPropertyTable
    {
        public object? GetReferenceValue(string name) => name == "truck" ? target : null;
    }

    [Fact]
    public void TimelineMessagesCallTheNamedMethodWithTheirArgument()
    {
        using var f = new GameFixture();
        var go = new GameObject("bound");
        var listener = go.AddComponent<Listener>();
        // The receiver sits on the same object as the listener, and the message carries only a
        // method name, so that is where the method has to be found.
        var receiver = go.AddComponent<MessageReceiver>();
        var truck = new GameObject("truck");
        receiver.OnNotify(new Table(truck), new Message { method = "Open", parameterType = ParameterType.Int, Int = 3 }, null);
        receiver.OnNotify(new Table(truck), new Message { method = "Shout", parameterType = ParameterType.String, String = "go" }, null);
        receiver.OnNotify(new Table(truck), new Message { method = "Ping" }, null);
        // The message holds a name, not the object itself. The receiver looks it up in the table,
        // so Follow hears the truck.
        receiver.OnNotify(new Table(truck), new Message { method = "Follow", parameterType = ParameterType.Object, Object = new ExposedReference { exposedName = "truck" } }, null);
        // No component has this method. The message is passed over without an exception, and the
        // list below stays at four entries.
        receiver.OnNotify(new Table(truck), new Message { method = "Missing" }, null);
        Assert.Equal(new object?[] { 3, "go", "ping", truck }, listener.Heard);
    }
}

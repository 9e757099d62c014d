/*
 * Drives the animator and the shine effect on a headless UI host and reads back the poses they
 * leave. RunFor advances simulated time, so each expected value follows from the seconds run, the
 * playback speed and the clip's keys. The tests also cover an unknown state name and the shine's
 * behaviour while game time stands still.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void StatesPlayByNameWithSpeedEventsAndAHeldLastPose()
    {
        using var f = new UiFixture();
        var text = UiFactory.Text(f.Root, "Count", "0", 48, Color.white);
        var animator = text.gameObject.AddComponent<Animator>();
        int ends = 0;
        animator.AddState(new AnimationClip("BLINK").Scale(0, 1f).Scale(0.5f, 2f).Scale(1f, 1f).Color(0, Color.white).Color(1f, Color.red).Event(1f, () => ends++));
        animator.AddState(new AnimationClip("SPIN") { loop = true }.Rotation(0, Vector3.Zero).Rotation(1, new Vector3(0, 0, 90)));

        animator.Play("BLINK");
        f.Host.RunFor(0.25);
        // A quarter of a second is halfway from the key at 0 (scale 1) to the key at 0.5 (scale
        // 2), giving 1.5.
        Assert.Equal(1.5f, text.transform.localScale.X, 2);
        Assert.True(animator.IsInState("BLINK"));

        animator.speed = 2f;
        // At speed 2 this adds a full second to the 0.25 already played, which passes the end at
        // 1. The last keys hold, and the event placed exactly on the end fires once.
        f.Host.RunFor(0.5);
        Assert.Equal(1f, text.transform.localScale.X, 2);
        Assert.Equal(Color.red, text.color);
        Assert.Equal(1, ends);
        Assert.False(animator.isPlaying);

        animator.Play("SPIN");
        f.Host.RunFor(0.75);
        Assert.True(animator.isPlaying);
        // Speed 2 carries over to the new state: 0.75 s plays 1.5 s of a one-second loop, which
        // wraps to 0.5 and so to 45 degrees.
        Assert.Equal(90f * 0.5f, text.transform.localEulerAngles.Z, 0);
    }

    [Fact]
    public void AnUnknownStateIsLoggedAndIgnored()
    {
        using var f = new UiFixture();
        var logged = new List<LogEntry>();
        f.Host.Log.Written += logged.Add;
        var animator = f.Root.gameObject.AddComponent<Animator>();
        animator.Play("Nope");
        Assert.Null(animator.currentStateName);
        Assert.Single(logged);
    }

    [Fact]
    public void TheShineSweepsOnRealTimeUntilStopped()
    {
        using var f = new UiFixture();
        var card = UiFactory.Image(f.Root, "Card", Sprite.RoundedPanel, Color.white);
        var shiny = card.gameObject.AddComponent<UIShiny>(s => { s.duration = 1f; s.loopDelay = 1f; });
        // With the time scale at zero only real time moves, so a factor near 0.5 proves the sweep
        // does not use game time.
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(0.5);
        Assert.Equal(0.5f, shiny.effectFactor, 1);
        Assert.True(shiny.isVisible);
        shiny.Stop();
        f.Host.RunFor(0.2);
        Assert.False(shiny.isVisible);
        shiny.Play();
        // Play is called first, so it is disabling the component that has to hide the shine.
        shiny.enabled = false;
        f.Host.RunFor(0.2);
        Assert.False(shiny.isVisible);
    }
}

/*
 * Tests the tween engine through a host whose clock is stepped by RunFor. Each test starts tweens
 * by hand or through extension methods on UI, transform and audio objects, advances a known time
 * and compares the animated value. Most expected numbers rely on a linear ease, where progress
 * equals elapsed time over duration. Completion, kill and running counts show when a tween has
 * ended.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.Tests.UI;
using Platform.UI;

namespace Platform.Tests.Animation;

public class TweenTests
{
    [Fact]
    public void EveryEasingStartsAtZeroAndEndsAtOne()
    {
        // Looping over the enum puts a newly added easing under the same end-point rule without a
        // change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        }
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Linear, 0.5f), 4);
        Assert.True(Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
        Assert.True(Easing.Evaluate(Ease.InCubic, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f, "back overshoots");
    }

    [Fact]
    public void GameTimeTweensStopWhilePausedAndRealTimeTweensRunOn()
    {
        using var host = new HeadlessHost(new HostOptions { LogToConsole = false });
        var tweens = Tweens.For(host);
        float game = 0, real = 0;
        int gameDone = 0, realDone = 0;
        tweens.To(() => game, v => game = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => gameDone++);
        // SetUpdate(true) puts this tween on real time. With its 0.5 s delay it moves from 0.5 s
        // to 1.5 s of real time, whatever the time scale is.
        tweens.To(() => real, v => real = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true).SetDelay(0.5f).OnComplete(() => realDone++);

        host.RunFor(0.5);
        Assert.Equal(5f, game, 2);
        Assert.Equal(0f, real, 2);

        host.Time.timeScale = 0;
        host.RunFor(0.5);
        // The paused half second leaves the game tween at 5, while the real one has used up its
        // delay and run half its second.
        Assert.Equal(5f, game, 2);
        Assert.Equal(5f, real, 2);
        // Real time reaches 1.6 s, past the end at 1.5, so the value is exactly 10 and the
        // callback has run once.
        host.RunFor(0.6);
        Assert.Equal(10f, real);
        Assert.Equal(1, realDone);
        Assert.Equal(0, gameDone);

        host.Time.timeScale = 1;
        // The game tween had half its second left, so one more second ends it and leaves no tween
        // running.
        host.RunFor(1);
        Assert.Equal(10f, game);
        Assert.Equal(1, gameDone);
        Assert.Equal(0, tweens.runningCount);
    }

    [Fact]
    public void LoopsKillsAndDestroyedTargetsEndTweens()
    {
        using var f = new UiFixture();
        var tweens = Tweens.For(f.Host);
        float v = 0;
        // Two yoyo loops are one pass up and one back, each 0.5 s. At 0.75 s the second pass is
        // halfway down, at 0.5, and after 1.05 s the value rests at its start, 0.
        var yoyo = tweens.To(() => v, x => v = x, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        f.Host.RunFor(0.75);
        Assert.Equal(0.5f, v, 2);
        f.Host.RunFor(0.3);
        Assert.Equal(0f, v);
        Assert.True(yoyo.isComplete);

        var image = UiFactory.Image(f.Root, "Bar", Sprite.Rect, Color.white);
        int killed = 0;
        image.FillTo(0f, 1f).OnKill(() => killed++);
        image.FadeTo(0f, 1f);
        Assert.True(tweens.IsTweening(image));
        // Kill returns how many tweens it ended on the target, here the fill and the fade. Only
        // the fill has a kill callback, hence one call.
        Assert.Equal(2, tweens.Kill(image));
        Assert.Equal(1, killed);
        Assert.False(tweens.IsTweening(image));

        var panel = UiFactory.Rect(f.Root, "Panel");
        bool completed = false;
        panel.AnchorPosXTo(500, 1f).OnComplete(() => completed = true);
        f.Host.RunFor(0.2);
        // The panel goes at 0.2 s of a one-second tween. The tween must then leave the running
        // list without reporting completion.
        Component.Destroy(panel.gameObject);
        f.Host.RunFor(1);
        Assert.False(completed);
        Assert.Equal(0, tweens.runningCount);

        var group = f.Root.gameObject.AddComponent<CanvasGroup>();
        group.FadeTo(0, 1).SetId("fade");
        // No frame has run since the fade began, so an alpha of 0 can only come from the kill
        // jumping to the end value.
        tweens.KillById("fade", complete: true);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void TypedTextRevealsAndNumbersCountOverTheirTime()
    {
        using var f = new UiFixture();
        var text = UiFactory.Text(f.Root, "Tip", "", 32, Color.white);
        bool done = false;
        text.TypeText("Tip: <color=red>mud</color> slows", 1f).OnComplete(() => done = true);
        // The text is hidden as soon as TypeText returns, before any frame, so the full line does
        // not flash up.
        Assert.Equal(0, text.visibleCharacters);
        // Tags do not count: "Tip: mud slows" has 14 characters, so half the time reveals 7.
        Assert.Equal(14, text.characterCount);

        f.Host.RunFor(0.5);
        Assert.Equal(7, text.visibleCharacters);
        f.Host.RunFor(0.55);
        Assert.True(done);
        // When typing ends the limit goes back to -1, meaning no limit, and the markup in the text
        // is unchanged.
        Assert.Equal(-1, text.visibleCharacters);
        Assert.Equal("Tip: <color=red>mud</color> slows", text.text);

        text.CountTo(0, 12000, 1f);
        Assert.Equal("0", text.text);
        f.Host.RunFor(0.5);
        Assert.Equal("6,000", text.text);
        f.Host.RunFor(0.6);
        Assert.Equal("12,000", text.text);
    }

    [Fact]
    public void ConveniencesAnimateTheirProperty()
    {
        using var f = new UiFixture();
        var image = UiFactory.Image(f.Root, "Icon", Sprite.Coin, Color.white);
        image.fillAmount = 0;
        image.FillTo(1, 1).SetEase(Ease.Linear);
        image.transform.ScaleTo(2f, 1).SetEase(Ease.Linear);
        image.rectTransform.AnchorPosTo(new Vector2(100, 50), 1).SetEase(Ease.Linear);
        var volume = 1f;
        Tweens.For(f.Host).To(() => volume, v => volume = v, 0f, 1f).SetEase(Ease.Linear);
        var music = image.gameObject.AddComponent<Platform.Audio.AudioSource>();
        music.VolumeTo(0.5f, 1f).SetEase(Ease.Linear);
        // Half of each one-second linear tween has run: fill 0 to 0.5, scale 1 to 1.5, position to
        // (50, 25), and music volume from 1 to 0.75 on its way to 0.5.
        f.Host.RunFor(0.5);
        Assert.Equal(0.5f, image.fillAmount, 2);
        Assert.Equal(1.5f, image.transform.localScale.X, 2);
        Assert.Equal(50f, image.rectTransform.anchoredPosition.X, 2);
        Assert.Equal(25f, image.rectTransform.anchoredPosition.Y, 2);
        Assert.Equal(0.5f, volume, 2);
        Assert.Equal(0.75f, music.volume, 2);
    }
}

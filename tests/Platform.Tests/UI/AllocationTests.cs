/*
 * Builds one busy screen, lets it settle, then reads how many bytes the current thread allocates
 * over 300 more frames and expects none. Layout groups, a looping tween, a looping clip, the shiny
 * effect and pointer hover share the same loop, so a failure says that the frame path allocated,
 * not which part of it did.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Engine;
using Platform.UI;

namespace Platform.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void AFrameOfABusyAnimatedScreenAllocatesNothing()
    {
        using var f = new UiFixture();
        var panel = UiFactory.Panel(f.Root, "Panel", new Vector2(1200, 800));
        panel.gameObject.AddComponent<VerticalLayoutGroup>();
        var play = UiFactory.Button(panel.transform, "Play", "PLAY");
        UiFactory.Slider(panel.transform, "Volume", 0, 1, 0.5f);
        UiFactory.Toggle(panel.transform, "Auto", "Auto gears", true);
        var strip = UiFactory.Strip(panel.transform, "Strip", new Vector2(1000, 200));
        for (int i = 0; i < 10; i++) UiFactory.Button(strip.content!.transform, $"L{i}", $"{i}", size: new Vector2(180, 180));
        panel.gameObject.AddComponent<UIShiny>();
        play.transform.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var animator = strip.gameObject.AddComponent<Animator>();
        animator.AddState(new AnimationClip("Pulse") { loop = true }.Scale(0, 1f).Scale(0.5f, 1.05f).Scale(1f, 1f));
        animator.Play("Pulse");
        var hover = f.CentreOf(play);
        f.Input.Move(hover);
        // Warm-up: allocations made only on first use must fall before the counter is read.
        f.Frame(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The offset i % 60 * 8 runs from 0 to 472 pixels and starts over every 60 frames, so the
        // pointer enters and leaves five times.
        for (int i = 0; i < 300; i++)
        {
            // The pointer wanders over the button and off it again.
            f.Input.Move(hover + new Vector2(i % 60 * 8, 0));
            f.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

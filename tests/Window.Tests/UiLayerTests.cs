/*
 * Checks that the coin count in the main menu is painted from a cached layer while it stands
 * still, is repainted at once when it changes, and is then cached again. A Timeline steps the
 * running menu through those three states and saves a screenshot in each. The steps record their
 * findings in captured locals, which are asserted only after the window has closed, together with
 * a pixel comparison of the count's rectangle across the three pictures.
 */
using Game;
using Game.core;
using Game.menus;
using Platform.Engine;
using Platform.Raylib;
using Platform.Raylib.Ui;
using Platform.UI;

namespace Window.Tests;

public class UiLayerTests
{
    [WindowFact]
    public void The_menus_coin_count_is_drawn_from_a_kept_layer_and_a_new_count_shows_at_once_and_is_kept_again()
    {
        var data = Directory.CreateTempSubdirectory("hh-layers").FullName;
        try
        {
            // The save is JSON held as a string inside the prefs JSON, hence the escaped inner
            // quotes. It has to be on disk before the host starts.
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ints": {"IsFirsttime": 1}, "strings": {"Json": "{\"Coins\": 4321}"}}""");
            var options = GameOptions.Parse(["--offline", "--ads", "fill=0", "--scene", "MainMenu"], out _)!;
            string before = Path.Combine(Screenshots.Folder, "layers-before.png"), changed = Path.Combine(Screenshots.Folder, "layers-changed.png");
            string again = Path.Combine(Screenshots.Folder, "layers-kept-again.png");
            Text? amount = null;
            UiRect pill = default;
            // Each flag starts at the value that fails its assertion, so a step that never runs
            // cannot pass.
            bool keptBefore = false, keptOnChange = true, keptAgain = false;
            // The run ends at the last step; the long limit only bounds a run on a very slow machine.
            using var third = Screenshots.Take("layers-kept-again", h =>
            {
                Game.services.ServiceSdks.Install(h, options.Services);
                Assert.True(Program.Start(h, options));
                var painter = h.GetService<UiPainter>()!;
                // The text is looked up until the menu exists and then remembered; until that time
                // the answer is false.
                bool Kept() => (amount ??= h.Scenes.FindObjectOfType<HVN_MainMenu>(false)?.availableCoins) is { } a && painter.drawnFromLayers.Contains(a);
                // Kept for a while: the layers have stopped being rearranged by the menu's own animations.
                int keptFrames = 0;
                // Timeline asks once a frame while this step is first in line, so this counts
                // frames in a row. One miss resets it: 19 kept frames and a repaint start again
                // from 0.
                bool KeptAWhile() => (keptFrames = Kept() ? keptFrames + 1 : 0) >= 20;
                var timeline = new GameObject("Timeline").AddComponent<Timeline>();
                // Keeps the remaining steps alive if a scene load follows.
                Component.DontDestroyOnLoad(timeline.gameObject);
                timeline.When(KeptAWhile, () =>
                {
                    keptBefore = true;
                    pill = amount!.rectTransform.screenRect;
                    h.TakeScreenshot(before);
                })
                // What a claimed reward does to the balance on screen.
                .Next(() =>
                {
                    SaveData.Instance!.Coins = 98765;
                    h.Scenes.FindObjectOfType<HVN_MainMenu>(false)!.UpdateCoins();
                })
                .Next(() =>
                {
                    // One frame after the change, so the painter has drawn the new count once and
                    // its set describes that draw.
                    keptOnChange = Kept();
                    h.TakeScreenshot(changed);
                })
                .When(Kept, () =>
                {
                    keptAgain = true;
                    // Writes to the path that Take loads as the third shot, so quitting long
                    // before the 60 seconds still leaves a picture to read.
                    h.TakeScreenshot(again);
                })
                .Next(h.Application.Quit);
            }, seconds: 60, options: new HostOptions { DataDir = data, LogToConsole = false });

            Assert.True(keptBefore, "the still coin count was never drawn from a kept layer");
            Assert.False(keptOnChange, "the changed coin count was still copied from the old layer");
            Assert.True(keptAgain, "the new coin count never went back into a kept layer");
            using var first = new Shot(before, new());
            using var second = new Shot(changed, new());
            int x0 = (int)pill.x, y0 = (int)pill.y, x1 = (int)pill.xMax, y1 = (int)pill.yMax;
            int changedPixels = 0, keptPixels = 0, area = (x1 - x0) * (y1 - y0);
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // The change must be strong (over 60 levels) to count, while the kept copy may
                    // stray by no more than 24.
                    if (Differ(first.Pixel(x, y), second.Pixel(x, y), 60)) changedPixels++;
                    if (!Differ(second.Pixel(x, y), third.Pixel(x, y), 24)) keptPixels++;
                }
            // For a rectangle of 200 by 40 pixels, area is 8000: more than 400 must change, and
            // more than 7760 must match afterwards.
            Assert.True(changedPixels > area / 20, $"only {changedPixels} of {area} pixels of the count changed at once");
            Assert.True(keptPixels > area * 97 / 100, $"the kept layer shows the count differently: {area - keptPixels} of {area} pixels differ");
        }
        finally { Directory.Delete(data, true); }
    }

    private static bool Differ(Raylib_cs.Color a, Raylib_cs.Color b, int by) =>
        Math.Abs(a.R - b.R) > by || Math.Abs(a.G - b.G) > by || Math.Abs(a.B - b.B) > by;
}

/*
 * Starts an off-road level, shows a full-screen advert over it and checks through RenderStats that
 * 3D drawing stops under the advert and resumes after it closes. The Timeline takes the mediation
 * through its order of start, load and show, waiting for each stage to report done before asking
 * for the next. Triangle counts noted along the way are asserted after the window has closed, and
 * a screenshot taken under the advert confirms the backdrop's colour.
 */
using Game;
using Game.services;
using Platform.Engine;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Sdk;

namespace Window.Tests;

public class FullScreenAdTests
{
    private const string Unit = "cover-test";

    [WindowFact]
    public void No_3D_is_drawn_under_a_full_screen_advert_and_the_view_comes_back_when_it_closes()
    {
        var data = Directory.CreateTempSubdirectory("hh-ad-cover").FullName;
        try
        {
            var options = GameOptions.Parse(["--ads", "fill=1,delay=0", "--dev", "--mode", "offroad", "--level", "1"], out _)!;
            string shown = Path.Combine(Screenshots.Folder, "ad-cover-shown.png"), closed = Path.Combine(Screenshots.Folder, "ad-cover-closed.png");
            // The middle value starts at -1 because zero is the result wanted there: if the advert
            // step never ran, the test fails rather than passing on an untouched variable.
            long drawnBefore = 0, drawnUnder = -1, drawnAfter = 0;
            using var after = Screenshots.Take("ad-cover-closed", h =>
            {
                var mediation = ServiceSdks.Install(h, options.Services).Mediation;
                Assert.True(Program.Start(h, options));
                var stats = RenderStats.Of(h);
                var presenter = AdPresenter.Of(h);
                var timeline = new GameObject("Timeline").AddComponent<Timeline>();
                // Keeps the steps alive when the level's scene replaces the one the timeline was
                // made in.
                Component.DontDestroyOnLoad(timeline.gameObject);
                // Each step sees the figures of the frame drawn before it.
                timeline.When(() => stats.triangles > 0, () =>
                {
                    drawnBefore = stats.triangles;
                    // The menu may not have started the network yet (consent, remote values): the test starts it.
                    mediation.SetSdkKey("cover-test");
                    mediation.InitializeSdk();
                })
                .When(() => mediation.IsInitialized, () => mediation.Load(AdFormat.Interstitial, Unit))
                .When(() => mediation.IsReady(AdFormat.Interstitial, Unit), () => mediation.Show(AdFormat.Interstitial, Unit))
                .When(() => presenter.Current != null, () => { })
                .Next(() =>
                {
                    // Neither count can be negative, so the sum is zero only when both are.
                    drawnUnder = stats.triangles + stats.drawCalls;
                    h.TakeScreenshot(shown);
                })
                .When(() => presenter.Current?.CanClose == true, () => presenter.Close())
                .Next(() => { })
                .Next(() =>
                {
                    // The empty step before this one lets a frame pass after the close, so the
                    // figures read here belong to a frame drawn without the advert.
                    drawnAfter = stats.triangles;
                    h.TakeScreenshot(closed);
                })
                .Next(h.Application.Quit);
            }, seconds: 60, options: new HostOptions { DataDir = data, LogToConsole = false });

            Assert.True(drawnBefore > 0, "the level drew no 3D before the advert");
            Assert.Equal(0, drawnUnder);
            Assert.True(drawnAfter > 0, "the 3D view did not come back when the advert closed");
            // Under the advert the window is its backdrop's navy, not the level.
            using var under = new Shot(shown, new());
            var c = under.Pixel(20, 360);
            // Each channel may be off by up to 7: red 4 to 18, green 14 to 28, blue 44 to 58.
            Assert.True(Math.Abs(c.R - 0x0B) < 8 && Math.Abs(c.G - 0x15) < 8 && Math.Abs(c.B - 0x33) < 8, $"the advert's backdrop at 20,360 is {c}");
        }
        finally { Directory.Delete(data, true); }
    }
}

/*
 * Presses the main menu's RATE US button twice, first with a connection and then without. The
 * first press must open the local review dialog, the second must show the ReviewLink.CannotOpen
 * text as a toast.
 */
using Game.menus;
using Game.services;
using Game.settings;
using Platform.Sdk;
using Platform.UI;

namespace Game.Tests.menus;

public class RateUsButtonTests
{
    [Fact]
    public void Rate_us_opens_this_builds_review_dialog_and_says_so_on_screen_when_it_cannot()
    {
        using var f = new MenusFixture();
        var menu = f.Open<HVN_MainMenu>("MainMenu", 2);
        var button = f.Host.Scenes.Search(g => g.name == "RATE US", false)!;
        var review = (LocalReviewDialog)ServiceSdks.Of(f.Host).Review;

        MenusFixture.Press(button);
        f.Host.RunFrames(3);
        Assert.True(review.IsOpen);
        // The dialog is dismissed before the second press; otherwise IsOpen could still be true
        // from the first.
        review.NotNow();
        f.Host.RunFrames(3);

        ServiceSdks.Of(f.Host).Connectivity.IsReachable = false;
        MenusFixture.Press(button);
        f.Host.RunFrames(3);
        Assert.False(review.IsOpen);
        var toast = Platform.Engine.Component.FindObjectOfType<DesktopShortcuts>()!.toast!;
        Assert.True(toast.gameObject.activeInHierarchy);
        Assert.Equal(ReviewLink.CannotOpen, toast.text);
        Assert.DoesNotContain(f.Game.Logged, l => l.Message.Contains("play.google.com"));
    }
}

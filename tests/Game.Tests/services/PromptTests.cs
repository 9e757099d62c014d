/*
 * Covers the prompts a player may meet: the rating request, the update notice and the consent
 * dialogs. The tests build small panels by hand, hand them to the component while it is being
 * added, advance the host, and read activeSelf to see what is on screen. The consent answer is
 * kept in preferences, so those tests boot twice from the same folder to act out a later start. A
 * scene change is seen through an empty registered SplashScreen and the name of the active scene.
 */
using Game.core;
using Game.scenes;
using Game.services;
using Platform.Engine;
using Platform.Sdk;

namespace Game.Tests.services;

public class RatingTests
{
    /// <summary>
    /// The prompt is due at the first level and then at each jump after it. With 3 and 2, level 5
    /// fits because 5 - 3 = 2, while level 4 does not and level 2 is too early. A jump of -2 acts
    /// like 2, and a jump of 0 offers only the first level.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, true)]
    [InlineData(3, 2, 4, false)]
    [InlineData(3, 2, 5, true)]
    [InlineData(3, 2, 7, true)]
    [InlineData(3, 2, 2, false)]
    [InlineData(3, -2, 5, true)]
    [InlineData(3, 0, 3, true)]
    [InlineData(3, 0, 6, false)]
    public void The_prompt_follows_the_level_schedule(int first, int jump, int level, bool offered) =>
        Assert.Equal(offered, RateUsManager.IsScheduled(level, first, jump));

    /// <summary>
    /// Builds the prompt with hidden panels and a schedule of levels 3, 5, 7 and so on. The
    /// DataSetter must exist before a test sets the level, and the caller disposes the fixture.
    /// </summary>
    private static (ServicesFixture f, RateUsManager m, GameObject panel, GameObject thanks) Prompt()
    {
        var f = new ServicesFixture(new ServiceSettings { Offline = false }).Started();
        var root = new GameObject(f.Host, "RateUs");
        GameObject Child(string n) { var g = new GameObject(n, root.transform); g.SetActive(false); return g; }
        var panel = Child("panel");
        var thanks = Child("thanks");
        // Each lit image is made under the root and then moved below its star, so that it becomes
        // child 0, the object that lights up on a click.
        var stars = Enumerable.Range(0, 5).Select(i => { var s = new GameObject($"star{i}", root.transform); Child("lit").transform.SetParent(s.transform); return s; }).ToArray();
        var m = root.AddComponent<RateUsManager>(r =>
        {
            r.starsObjects = stars;
            r.localReviewPanel = panel;
            r.AllCanvas = root;
            r.thankYouScreen = thanks;
            r.loadingImage = Child("loading");
        });
        new GameObject(f.Host, "data").AddComponent<DataSetter>();
        f.Set(AD_Placeholders.RateUsOnLevel, 3);
        f.Set(AD_Placeholders.RateUsJump, 2);
        return (f, m, panel, thanks);
    }

    [Fact]
    public void Three_stars_thank_the_player_and_ask_again_at_the_next_scheduled_level()
    {
        var (f, m, panel, thanks) = Prompt();
        using var _ = f;
        DataSetter.Instance!.Level = 4;
        m.RateUsLogic();
        Assert.False(panel.activeSelf);
        DataSetter.Instance.Level = 5;
        m.RateUsLogic();
        Assert.True(panel.activeSelf);
        // The star index starts at 0, so 2 means three stars.
        m.OnStarClick(2);
        Assert.True(m.starsObjects[2].transform.GetChild(0).gameObject.activeSelf);
        // With the time scale at 0 the thanks still appear, so the delay runs on unscaled time.
        // Hidden at 1.9 s and shown at 2.1 s brackets it at about two seconds.
        f.Host.Time.timeScale = 0;
        f.Host.RunFor(1.9);
        Assert.False(thanks.activeSelf);
        f.Host.RunFor(0.2);
        Assert.True(thanks.activeSelf);
        Assert.False(panel.activeSelf);
        // Fewer stars leave this unset, which is why the next scheduled level, 7, asks again.
        Assert.False(RateUsManager.RateUsShown);
        DataSetter.Instance.Level = 7;
        m.RateUsLogic();
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void Five_stars_open_the_review_flow_and_never_ask_again()
    {
        var (f, m, panel, _) = Prompt();
        using var __ = f;
        DataSetter.Instance!.Level = 3;
        m.RateUsLogic();
        m.OnStarClick(4);
        // Set by the click itself, before the review dialog opens, so it does not depend on the
        // player submitting a review.
        Assert.True(RateUsManager.RateUsShown);
        var dialog = (LocalReviewDialog)f.Sdks.Review;
        Assert.True(f.Host.RunUntil(() => dialog.IsOpen, 1));
        dialog.Submit();
        f.Host.RunFor(5);
        Assert.Equal(5, dialog.SubmittedStars);
        // Level 5 is on the schedule, so only the earlier five-star answer can keep the panel
        // hidden.
        DataSetter.Instance.Level = 5;
        m.RateUsLogic();
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void No_prompt_without_a_connection()
    {
        var (f, m, panel, _) = Prompt();
        using var __ = f;
        f.Online = false;
        // Level 3 would be due, so the missing connection alone holds the prompt back.
        DataSetter.Instance!.Level = 3;
        m.RateUsLogic();
        Assert.False(panel.activeSelf);
    }
}

public class UpdatePromptTests
{
    [Fact]
    public void A_newer_published_version_shows_the_panel_once_per_run()
    {
        using var f = new ServicesFixture().Started();
        // The published version 12 is newer than the installed 11.5. The second component sees the
        // same numbers, yet its panel stays hidden because the notice has already been shown in
        // this run.
        f.Set(AD_Placeholders.CurrentVersion, 12);
        GameObject Panel() { var p = new GameObject(f.Host, "update"); p.SetActive(false); return p; }
        var first = Panel();
        new GameObject(f.Host, "n1").AddComponent<UpdateNotification>(u => { u.updatePanel = first; u.currentVersion = 11.5f; });
        f.Host.RunFrames(1);
        Assert.True(first.activeSelf);
        var second = Panel();
        new GameObject(f.Host, "n2").AddComponent<UpdateNotification>(u => { u.updatePanel = second; u.currentVersion = 11.5f; });
        f.Host.RunFrames(1);
        Assert.False(second.activeSelf);
    }
}

public class ConsentTests
{
    /// <summary>
    /// Starts the consent scene offline, with preferences kept in dir. Booting again with the same
    /// folder therefore acts as a later start of the same install. Both scenes are registered
    /// before the load so that the change to SplashScreen can happen.
    /// </summary>
    private static ServicesFixture Boot(string dir, int memory = 3000)
    {
        var f = new ServicesFixture(new ServiceSettings { Offline = true }, dir);
        f.Host.Application.systemMemorySize = memory;
        f.Host.Scenes.Register("SplashScreen", _ => { });
        f.Host.Scenes.Register(ConsentScene.Name, ConsentScene.Build);
        f.Host.Scenes.LoadScene(ConsentScene.Name);
        f.Host.RunFor(0.1);
        return f;
    }

    private static bool InSplash(ServicesFixture f) => f.Host.Scenes.GetActiveScene().name == "SplashScreen";

    [Fact]
    public void A_first_start_asks_and_Yes_goes_on_and_later_starts_go_straight_on()
    {
        var dir = TempDir.New();
        try
        {
            // The block disposes the first run before the second boots from the same folder.
            using (var first = Boot(dir))
            {
                var consent = GameObject.Find("Consent Canvas")!.GetComponent<ConsentScript>()!;
                Assert.True(consent.dialog!.activeSelf);
                // Waiting is not an answer: after five seconds the dialog still holds the player
                // in this scene.
                first.Host.RunFor(5);
                Assert.False(InSplash(first));
                consent.openPrivacyPolicy();
                consent.Yes();
                first.Host.RunFor(0.2);
                Assert.True(InSplash(first));
                // This stored 1 is what lets the later start pass without the dialog.
                Assert.Equal(1, first.Host.Prefs.GetInt("IsFirsttime"));
            }
            using var later = Boot(dir);
            Assert.False(GameObject.Find("Consent Canvas")!.GetComponent<ConsentScript>()!.dialog!.activeSelf);
            Assert.True(later.Host.RunUntil(() => InSplash(later), 1));
            // The service objects made by the consent scene outlive it.
            Assert.NotNull(RemoteConfigManager.Instance);
            Assert.NotNull(AdsManagerWrapper.Instance);
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void No_keeps_the_logo_and_asks_again_next_start()
    {
        var dir = TempDir.New();
        try
        {
            using (var first = Boot(dir))
            {
                var consent = GameObject.Find("Consent Canvas")!.GetComponent<ConsentScript>()!;
                // Refusing keeps the player on the logo, and the next boot shows the dialog again,
                // so a No is not remembered as an answer.
                consent.No();
                first.Host.RunFor(3);
                Assert.True(consent.logo!.activeSelf);
                Assert.False(InSplash(first));
            }
            using var again = Boot(dir);
            Assert.True(GameObject.Find("Consent Canvas")!.GetComponent<ConsentScript>()!.dialog!.activeSelf);
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// The lower bounds are inclusive: 2560 MB already gives level 1 and 4068 MB gives level 2,
    /// while one megabyte less stays a level below.
    /// </summary>
    [Theory]
    [InlineData(2559, 0)]
    [InlineData(2560, 1)]
    [InlineData(4067, 1)]
    [InlineData(4068, 2)]
    public void The_default_quality_follows_the_memory(int megabytes, int level) =>
        Assert.Equal(level, ConsentScript.QualityForMemory(megabytes));

    /// <summary>
    /// Builds the GDPR flow with a hidden local dialog and runs it for one second. setUp changes
    /// the consent SDK before the component is added, so the component's first request already
    /// meets that behaviour.
    /// </summary>
    private static (ServicesFixture f, GDPRScript gdpr, GameObject local) Gdpr(bool online, Action<LocalConsent>? setUp = null)
    {
        var f = new ServicesFixture(new ServiceSettings { Offline = !online });
        setUp?.Invoke((LocalConsent)f.Sdks.Consent);
        f.Host.Scenes.Register("SplashScreen", _ => { });
        var local = new GameObject(f.Host, "local");
        local.SetActive(false);
        var gdpr = new GameObject(f.Host, "gdpr").AddComponent<GDPRScript>(g => g.localConsent = local);
        f.Host.RunFor(1);
        return (f, gdpr, local);
    }

    [Fact]
    public void Offline_the_sdk_is_skipped_and_the_local_dialog_asks()
    {
        var (f, gdpr, local) = Gdpr(online: false);
        using var _ = f;
        Assert.True(local.activeSelf);
        // The local dialog's answer stores IsFirsttime and moves on to the splash scene, with no
        // SDK form involved.
        gdpr.Yes();
        f.Host.RunFor(0.2);
        Assert.True(InSplash(f));
        Assert.Equal(1, f.Host.Prefs.GetInt("IsFirsttime"));
    }

    [Fact]
    public void Online_with_consent_required_the_sdk_form_asks_and_both_keys_are_kept()
    {
        var (f, _, local) = Gdpr(online: true);
        using var __ = f;
        var sdk = (LocalConsent)f.Sdks.Consent;
        Assert.True(sdk.FormOpen);
        Assert.False(local.activeSelf);
        sdk.Accept();
        f.Host.RunFor(0.5);
        Assert.True(InSplash(f));
        Assert.True(f.LoggedLine("Obtained"));
        // Accepting the SDK form stores its own key as well as IsFirsttime, the key the local
        // dialog's Yes writes.
        Assert.Equal(1, f.Host.Prefs.GetInt("IsFirsttime1"));
        Assert.Equal(1, f.Host.Prefs.GetInt("IsFirsttime"));
    }

    [Fact]
    public void An_sdk_error_during_the_update_goes_on_without_asking()
    {
        // The failed update moves on within the first second. The local dialog is not used as a
        // fallback here, unlike in the offline case.
        var (f, _, local) = Gdpr(online: true, sdk => sdk.UpdateError = "Consent server unreachable");
        using var __ = f;
        Assert.True(InSplash(f));
        Assert.False(local.activeSelf);
    }
}

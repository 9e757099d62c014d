/*
 * Exercises the promoted-game list and the advert icon that opens links. HVN_CrossPromotion reads
 * an XML list from a Developers folder under resourceFolder, keeps the accepted games in the
 * static PromoGames and passes one name per repeat to Name_banner. The tests with bad lists write
 * the file to a temporary folder before adding the component, run the host, and look at the
 * resulting games and warnings. CrossPromotionAdHandler is wired to delegates, and a
 * RecordingOpener stands in for the host's URL opener.
 */
using Game.services;
using Platform.Engine;

namespace Game.Tests.services;

public class CrossPromotionTests
{
    /// <summary>
    /// Keeps the addresses in call order instead of opening them, so a test can check what would
    /// have been launched.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public readonly List<string> Opened = new();
        public void Open(string url) => Opened.Add(url);
    }

    [Fact]
    public void A_partner_list_of_three_cycles_one_game_per_repeat()
    {
        using var f = new ServicesFixture().Started();
        var names = new List<string>();
        var promo = new GameObject(f.Host, "promo").AddComponent<HVN_CrossPromotion>(p => { p.RepeatRate = 5; p.Name_banner = names.Add; });
        // The first name comes at about 1 s and the others every 5 s, at 6, 11 and 16. Stopping at
        // 16.05 s gives four names, the last of which wraps round to the first game.
        f.Host.RunFor(1.05 + 5 * 3);
        Assert.Equal(["Ridge Rally", "Harbour Cranes", "Timber Run", "Ridge Rally"], names);
        var opener = new RecordingOpener();
        f.Host.Application.UrlOpener = opener;
        // Opens the game named last, which after the wrap is Ridge Rally again.
        promo.OpenPromoGame();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.northridge.ridgerally", Assert.Single(opener.Opened));
    }

    [Fact]
    public void A_list_with_a_document_type_or_external_entity_is_refused()
    {
        var dir = TempDir.New();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Developers"));
            File.WriteAllText(Path.Combine(dir, "Developers", "NorthRidgeGames.xml"),
                """<?xml version="1.0"?><!DOCTYPE games [<!ENTITY secret SYSTEM "file:///etc/passwd">]><games><game><name>&secret;</name><bundleid>x</bundleid><appid>1</appid></game></games>""");
            // Declared inside the try block, so the fixture is disposed before the finally clause
            // deletes its folder, even when an assertion fails.
            using var f = new ServicesFixture();
            new GameObject(f.Host, "promo").AddComponent<HVN_CrossPromotion>(p => p.resourceFolder = dir);
            f.Host.RunFor(10);
            Assert.Empty(HVN_CrossPromotion.PromoGames);
            // Set even though the list was refused, so it means that loading has ended, not that
            // there are games.
            Assert.True(HVN_CrossPromotion.Initialized);
            Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("promotion list"));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// A bad id drops only its own game: the valid one after it stays, with an underscore and a
    /// digit in its id. The double dot is refused without any slash, and so is an empty id.
    /// </summary>
    [Theory]
    [InlineData("../../../../etc/passwd")]
    [InlineData("com.studio/../../x")]
    [InlineData("com..studio")]
    [InlineData("")]
    public void A_game_whose_bundle_id_is_not_a_plain_identifier_is_left_out(string bundle)
    {
        var dir = TempDir.New();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Developers"));
            File.WriteAllText(Path.Combine(dir, "Developers", "NorthRidgeGames.xml"),
                $"<games><game><name>Bad</name><bundleid>{bundle}</bundleid><appid>1</appid></game><game><name>Good</name><bundleid>com.north_ridge.good2</bundleid><appid>2</appid></game></games>");
            using var f = new ServicesFixture();
            new GameObject(f.Host, "promo").AddComponent<HVN_CrossPromotion>(p => p.resourceFolder = dir);
            f.Host.RunFor(2);
            Assert.Equal("Good", Assert.Single(HVN_CrossPromotion.PromoGames).Name);
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void A_list_past_its_size_limit_is_refused_without_being_read_whole()
    {
        var dir = TempDir.New();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Developers"));
            using (var w = File.CreateText(Path.Combine(dir, "Developers", "NorthRidgeGames.xml")))
            {
                w.Write("<games><game><name>A</name><bundleid>a.b</bundleid><appid>1</appid></game><pad>");
                // The padding follows a complete, valid game and passes the limit by itself. An
                // empty PromoGames then shows that the list is refused as a whole and not cut off
                // after the games already read.
                w.Write(new string('x', HVN_CrossPromotion.MaxListCharacters + 10));
                w.Write("</pad></games>");
            }
            using var f = new ServicesFixture();
            new GameObject(f.Host, "promo").AddComponent<HVN_CrossPromotion>(p => p.resourceFolder = dir);
            f.Host.RunFor(2);
            Assert.Empty(HVN_CrossPromotion.PromoGames);
            Assert.Contains(f.Logged, e => e.Level == LogLevel.Warning && e.Message.Contains("promotion list"));
        }
        finally { TempDir.Delete(dir); }
    }

    [Fact]
    public void Opening_a_promoted_game_logs_its_event_and_only_web_addresses_open()
    {
        using var f = new ServicesFixture().Started();
        var opener = new RecordingOpener();
        f.Host.Application.UrlOpener = opener;
        string? title = null;
        Action? click = null;
        new GameObject(f.Host, "cp").AddComponent<CrossPromotionAdHandler>(h =>
        {
            h.ads = [new CrossPromotionAd { title = "RidgeRally", url = "https://haul-harvest.example/ridge" }, new CrossPromotionAd { title = "Evil", url = "file:///etc/passwd" }];
            h.titleText = t => title = t;
            // The handler passes its click action to this delegate, and the test keeps it to press
            // the button later.
            h.urlOpenerBtn = a => click = a;
        });
        f.Host.RunFor(1.1);
        Assert.NotNull(title);
        click!();
        var handler = GameObject.Find("cp")!.GetComponent<CrossPromotionAdHandler>()!;
        // Called directly, so the file address is tried whichever advert came up first. For the
        // same reason the event check below uses the title that was really shown.
        handler.OpenURL("file:///etc/passwd", "Evil");
        Assert.All(opener.Opened, u => Assert.StartsWith("https://", u));
        Assert.Contains(f.AnalyticsLines, l => l.Contains($"\"name\":\"cp_icon_click_name_{title}\"") && l.Contains($"\"game_name{title}\""));
    }
}

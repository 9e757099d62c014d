/*
 * Checks event logging, push registration and the classification of installs.
 * FirebaseAnalytics.Event writes a JSON line only after the component's dependency check has set
 * isReady, so the tests add the component, run the host until it is ready or has failed, and then
 * send events. AttributionListener is tested both as a component fed with an install source and
 * through its static Classify; the result is kept in the UserType preference.
 */
using System.Text.Json;
using Game.services;
using Platform.Engine;
using Platform.Sdk;

namespace Game.Tests.services;

public class AnalyticsTests
{
    [Fact]
    public void Events_before_analytics_is_ready_are_dropped_and_later_ones_written_as_json_lines()
    {
        using var f = new ServicesFixture();
        new GameObject(f.Host, "analytics").AddComponent<FirebaseAnalytics>();
        // Early events are dropped, not queued. One is sent before any frame and one after a
        // single frame, and neither appears once analytics is ready.
        FirebaseAnalytics.Event("too_early", "too_early", "lost");
        f.Host.RunFrames(1);
        FirebaseAnalytics.Event("first_frame", "first_frame", "lost");
        Assert.True(f.Host.RunUntil(() => FirebaseAnalytics.isReady, 5));
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");

        var line = Assert.Single(f.AnalyticsLines);
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        // Compares a sequence, so the order of the three keys matters as well as their names.
        Assert.Equal(["time", "name", "params"], root.EnumerateObject().Select(p => p.Name));
        Assert.True(DateTimeOffset.TryParse(root.GetProperty("time").GetString(), out _));
        Assert.Equal("main_menu_started", root.GetProperty("name").GetString());
        // The event name and the parameter name are the same text here, so only the place in the
        // JSON tells them apart.
        Assert.Equal("started", root.GetProperty("params").GetProperty("main_menu_started").GetString());
    }

    [Fact]
    public void A_failed_dependency_check_leaves_analytics_off()
    {
        using var f = new ServicesFixture();
        ((JsonLinesAnalytics)f.Sdks.Analytics).Status = DependencyStatus.UnavailableMissing;
        // The failing status is already set when the component is added, so its check finds it.
        // The wait is on resolutionFailed because isReady never turns true here.
        new GameObject(f.Host, "analytics").AddComponent<FirebaseAnalytics>();
        Assert.True(f.Host.RunUntil(() => FirebaseAnalytics.resolutionFailed, 5));
        FirebaseAnalytics.Event("x", "x", "x");
        Assert.False(FirebaseAnalytics.isReady);
        Assert.Empty(f.AnalyticsLines);
    }

    /// <summary>
    /// Memory must exceed 2560 MB: exactly 2560 does not register, 2561 does. Registration also
    /// stores 1 under FirebaseNotifications.
    /// </summary>
    [Theory]
    [InlineData(2560, false)]
    [InlineData(2561, true)]
    public void Push_messaging_registers_once_on_devices_with_enough_memory(int megabytes, bool registers)
    {
        using var f = new ServicesFixture();
        f.Host.Application.systemMemorySize = megabytes;
        new GameObject(f.Host, "analytics").AddComponent<FirebaseAnalytics>();
        f.Host.RunUntil(() => FirebaseAnalytics.isReady, 5);
        Assert.Equal(registers, f.Sdks.Push.IsRegistered);
        Assert.Equal(registers ? 1 : 0, f.Host.Prefs.GetInt("FirebaseNotifications"));
    }

    /// <summary>
    /// The source only has to contain a known spelling, and case counts: the capitalised and the
    /// lower-case forms match, the all-capitals one does not. The unmatched sources here become
    /// Organic.
    /// </summary>
    [Theory]
    [InlineData("Mintegral", "Mintegral")]
    [InlineData("mintegral_int", "Mintegral")]
    [InlineData("ads_by_Mintegral_sdk", "Mintegral")]
    [InlineData("MINTEGRAL", "Organic")]
    [InlineData("googleadwords_int", "Organic")]
    public void The_media_source_classifies_the_install(string mediaSource, string expected)
    {
        using var f = new ServicesFixture(new ServiceSettings { InstallSource = mediaSource });
        new GameObject(f.Host, "attribution").AddComponent<AttributionListener>(a => { a.devKey = "k"; a.appID = "app"; });
        f.Host.RunFrames(2);
        Assert.Equal(expected, AttributionListener.GetUserType());
        Assert.Equal(expected == "Mintegral", HVN_AdsManager.IsMintegral());
    }

    [Fact]
    public void Conversion_data_without_a_media_source_keeps_the_stored_value_and_a_later_source_reclassifies()
    {
        using var f = new ServicesFixture();
        f.Host.Prefs.SetString("UserType", "Mintegral");
        // Only media_source decides. The af_status value says Organic, yet the stored Mintegral
        // stays until a later call brings a source.
        AttributionListener.Classify(new Dictionary<string, object?> { ["af_status"] = "Organic" });
        Assert.Equal("Mintegral", AttributionListener.GetUserType());
        Assert.True(f.LoggedLine("media_source not found in attribution data"));
        AttributionListener.Classify(new Dictionary<string, object?> { ["media_source"] = "facebook" });
        Assert.Equal("Organic", AttributionListener.GetUserType());
    }
}

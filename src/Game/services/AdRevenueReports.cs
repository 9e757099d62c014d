using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// Advertising revenue sent to analytics and attribution, each report naming its ad unit by its identifier (it
/// ships in every build and is no secret; the log still never prints it).
/// </summary>
public static class AdRevenueReports
{
    /// <summary>The report for every paid advert of the mediation network.</summary>
    public static void Mediation(AdInfo info)
    {
        var unit = info.AdUnitIdentifier;
        var sdks = ServiceSdks.Of(GameHost.Current);
        if (FirebaseAnalytics.isInitialized)
        {
            try
            {
                sdks.Analytics.LogEvent("ad_impression",
                    new AnalyticsParameter("ad_platform", "AppLovin"),
                    new AnalyticsParameter("ad_source", info.NetworkName),
                    new AnalyticsParameter("ad_unit_name", unit),
                    new AnalyticsParameter("ad_format", info.AdFormatName),
                    new AnalyticsParameter("value", info.Revenue),
                    new AnalyticsParameter("currency", "USD"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.Log("Failed to log event"); }
        }
        sdks.Attribution.LogAdRevenue(new AdRevenueReport("af_ad_revenue", AttributionMediationNetwork.ApplovinMax, info.Revenue, "USD",
            new Dictionary<string, string> { ["ad_unit"] = unit, ["ad_type"] = info.AdFormatName }));
    }

    /// <summary>The report for the second network's rewarded interstitial; its value comes in micro-units.</summary>
    public static void SecondNetwork(long valueMicros, string adUnit)
    {
        float revenue = (float)valueMicros / 1000000f;
        ServiceSdks.Of(GameHost.Current).Attribution.LogAdRevenue(new AdRevenueReport("af_ad_revenue", AttributionMediationNetwork.GoogleAdMob, revenue, "USD",
            new Dictionary<string, string> { ["ad_unit"] = adUnit, ["ad_type"] = "AdValue" }));
    }
}

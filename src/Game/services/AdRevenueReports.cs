using System.Security.Cryptography;
using System.Text;
using Platform.Engine;
using Platform.Sdk;

namespace Game.services;

/// <summary>
/// Advertising revenue sent to analytics and attribution. Ad-unit identifiers are secrets, so reports carry a
/// stable label derived from them instead of the identifier itself.
/// </summary>
public static class AdRevenueReports
{
    /// <summary>The report for every paid advert of the mediation network.</summary>
    public static void Mediation(AdInfo info)
    {
        var unit = UnitLabel(info.AdUnitIdentifier);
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
            new Dictionary<string, string> { ["ad_unit"] = UnitLabel(adUnit), ["ad_type"] = "AdValue" }));
    }

    /// <summary>"unit-" and the first eight hex digits of the identifier's SHA-256: tells units apart, reveals nothing.</summary>
    public static string UnitLabel(string adUnit) =>
        "unit-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(adUnit ?? "")))[..8];
}

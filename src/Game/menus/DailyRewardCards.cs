using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>One card as the designer writes it in content/dailyrewards.json.</summary>
public sealed class DailyRewardCard
{
    public string day = "";
    /// <summary>"COINS" or "PLAYER".</summary>
    public string kind = nameof(RewardType.COINS);
    /// <summary>The reward's name on a coin card; a truck card takes its truck's name from the vehicle list.</summary>
    public string name = "Coins";
    public float amount;
    /// <summary>For a truck card: the truck's index in the vehicle list.</summary>
    public int truck;
}

/// <summary>The calendar of the daily rewards.</summary>
public sealed class DailyRewardCards
{
    public List<DailyRewardCard> cards = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "dailyrewards.json");

    public static DailyRewardCards Load(string? path = null)
    {
        path ??= DefaultPath;
        var list = new DailyRewardCards();
        try { JsonRecords.FromJsonOverwrite(core.ContentFiles.ReadAllText(path), list, m => Debug.LogWarning($"dailyrewards.json: {m} was ignored")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Debug.LogWarning($"The daily rewards could not be read from {path}: {e.Message}");
        }
        return list;
    }

    /// <summary>The cards for the calendar; a truck card is named after the truck it gives, as the vehicle list names it.</summary>
    public HVN_RewardItem[] ToItems(IReadOnlyList<string>? truckNames = null)
    {
        truckNames ??= File.Exists(VehicleCatalog.DefaultPath) ? VehicleCatalog.Shipped.trucks.Select(t => t.Name).ToList() : [];
        var items = new List<HVN_RewardItem>();
        foreach (var c in cards)
        {
            if (!Enum.TryParse<RewardType>(c.kind, out var kind))
            {
                Debug.LogWarning($"dailyrewards.json: the card kind '{c.kind}' is not known and was left out");
                continue;
            }
            items.Add(new HVN_RewardItem
            {
                day = c.day,
                rewardName = kind == RewardType.PLAYER && c.truck >= 0 && c.truck < truckNames.Count ? truckNames[c.truck] : c.name,
                rewardType = kind,
                rewardAmount = c.amount,
                playerIndexToUnlock = c.truck,
                rewardImage = kind == RewardType.COINS ? Sprite.Coin : Sprite.Star,
            });
        }
        return items.ToArray();
    }
}

using Game.core;
using Platform.Engine;

namespace Game.menus;

/// <summary>One goal as the designer writes it in content/achievements.json.</summary>
public sealed class AchievementGoal
{
    /// <summary>"UnlockLevels", "UnlockPlayer" or "TimeBase".</summary>
    public string kind = nameof(AchievementType.UnlockLevels);
    /// <summary>For level goals: the <see cref="GameMode"/> member name whose completed levels count.</summary>
    public string mode = nameof(GameMode.offroad);
    public int target = 1;
    public int reward;
    /// <summary>For truck goals: the truck counted from 1.</summary>
    public int truck;
    /// <summary>Shown for truck and time goals; level goals build their own text.</summary>
    public string description = "";
}

/// <summary>The goal list of the achievements panel.</summary>
public sealed class AchievementGoals
{
    public List<AchievementGoal> goals = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "achievements.json");

    public static AchievementGoals Load(string? path = null)
    {
        path ??= DefaultPath;
        var list = new AchievementGoals();
        try { JsonRecords.FromJsonOverwrite(core.ContentFiles.ReadAllText(path), list, m => Debug.LogWarning($"achievements.json: {m} was ignored")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Debug.LogWarning($"The achievements could not be read from {path}: {e.Message}");
        }
        return list;
    }

    /// <summary>The goals as the component's records; a goal of an unknown kind or mode is left out with a warning.</summary>
    public List<Achivements> ToRecords()
    {
        var records = new List<Achivements>();
        foreach (var g in goals)
        {
            if (!Enum.TryParse<AchievementType>(g.kind, out var kind) || !Enum.TryParse<GameMode>(g.mode, out var mode))
            {
                Debug.LogWarning($"achievements.json: the goal '{g.kind}' / '{g.mode}' is not known and was left out");
                continue;
            }
            records.Add(new Achivements
            {
                achievementType = kind,
                mode = mode,
                TotalAchievementValue = Math.Max(1, g.target),
                RewardAmount = Math.Max(0, g.reward),
                playerIndex = g.truck,
                TaskDescription = g.description,
            });
        }
        return records;
    }
}

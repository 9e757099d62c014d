using Game.core;
using Platform.Engine;

namespace Game.menus;

/// <summary>The menus' authored data (content/modes.json): the mode unlocking records and the loading tips.</summary>
public sealed class MenusContent
{
    public sealed class ModeRecord
    {
        public string currentMode = "";
        public string unlockingmode = "";
        public int levelOfUnlockMode;
    }

    public List<ModeRecord> modesToUnlock = new();
    public List<string> tips = new();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "modes.json");

    private static MenusContent? _shipped;
    public static MenusContent Shipped => _shipped ??= Load(DefaultPath);

    public static MenusContent Load(string path)
    {
        var content = new MenusContent();
        JsonRecords.FromJsonOverwrite(ContentFiles.ReadAllText(path), content, m => Debug.LogWarning($"modes.json: {m} was ignored"));
        return content;
    }

    /// <summary>The records as the main menu carries them; a record naming an unknown mode is left out with a warning.</summary>
    public ModeUnlocking[] ModeUnlockings()
    {
        var list = new List<ModeUnlocking>();
        foreach (var r in modesToUnlock)
        {
            if (Enum.TryParse<GameMode>(r.currentMode, out var current) && Enum.TryParse<GameMode>(r.unlockingmode, out var by))
                list.Add(new ModeUnlocking { currentMode = current, unlockingmode = by, levelOfUnlockMode = r.levelOfUnlockMode });
            else Debug.LogWarning($"modes.json: the record {r.currentMode} / {r.unlockingmode} names an unknown mode and was ignored");
        }
        return list.ToArray();
    }
}

using Platform.Engine;

namespace Game.core;

/// <summary>The chosen mode's label and the played level's number, used in advert tags. The latest instance is shared.</summary>
public sealed class DataSetter : Component
{
    public static DataSetter? Instance;

    /// <summary>"City", "Offroad", "Snow" or "Farming".</summary>
    public string Mode = "";
    public int Level;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}

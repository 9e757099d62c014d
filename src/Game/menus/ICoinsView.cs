namespace Game.menus;

/// <summary>A screen that shows the coin balance (the main menu); reward panels ask it to refresh after paying.</summary>
public interface ICoinsView
{
    void UpdateCoins();
}

internal static class CoinsViews
{
    /// <summary>Refreshes every coin balance on screen.</summary>
    public static void Refresh()
    {
        foreach (var view in Platform.Engine.Component.FindObjectsOfType<ICoinsView>()) view.UpdateCoins();
    }
}

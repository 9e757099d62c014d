using Platform.Engine;

namespace Game.menus;

/// <summary>A screen other than the main menu that shows the coin balance; reward panels ask it to refresh after paying.</summary>
public interface ICoinsView
{
    void UpdateCoins();
}

internal static class CoinsViews
{
    /// <summary>After coins were paid: the jingle, the main menu's coin text and every other coin balance on screen.</summary>
    public static void Refresh()
    {
        Game.audio.SoundsManager.Instance?.PlayCoins();
        Component.FindObjectOfType<HVN_MainMenu>()?.UpdateCoins();
        foreach (var view in Component.FindObjectsOfType<ICoinsView>()) view.UpdateCoins();
    }
}

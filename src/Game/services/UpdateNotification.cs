using Platform.Engine;

namespace Game.services;

/// <summary>Shows the update panel once per run when the remote configuration announces a newer version than this build.</summary>
public sealed class UpdateNotification : Component
{
    private sealed class State { public bool isShown; }

    public GameObject? updatePanel;
    /// <summary>The build's own version number.</summary>
    public float currentVersion = 1f;

    public static bool isShown
    {
        get => HostState<State>.Current.isShown;
        set => HostState<State>.Current.isShown = value;
    }

    protected override void Start()
    {
        if (isShown || RemoteConfigManager.Instance is not { } rc) return;
        if (currentVersion < rc.GetRemoteConfigIntegerValue(AD_Placeholders.CurrentVersion))
        {
            updatePanel?.SetActive(true);
            isShown = true;
        }
    }

    public void UpdateNow()
    {
        updatePanel?.SetActive(false);
        isShown = true;
        Host.Application.OpenURL(StorePage.Of(Host));
    }
}

/// <summary>This app's page in the store: the store's app-page address with the package identifier appended.</summary>
public static class StorePage
{
    public static string Of(GameHost host) => ServiceSdks.Of(host).Content.links.storePage + host.Application.identifier;
}

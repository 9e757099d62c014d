using Game.core;
using Game.services;
using Platform.Engine;
using Platform.Sdk;
using Platform.UI;

namespace Game.Tests.menus;

/// <summary>A fresh install with the service stand-ins up and every scene registered, optionally with a saved game to start from.</summary>
public sealed class MenusFixture : IDisposable
{
    public readonly GameFixture Game = new();
    public HeadlessHost Host => Game.Host;

    public MenusFixture(Action<SaveData>? seed = null, int firstSessionUser = 0)
    {
        ServiceSdks.Install(Host, new ServiceSettings { Ads = new AdNetworkSettings { LoadDelay = 0.5f }, AutoCloseAfter = 1f });
        ServiceObjects.Create(Host);
        Host.RunUntil(() => RemoteConfigManager.Instance?.isInitialized == true && AdsManagerWrapper.Instance?.InitSucceded == true
                            && FirebaseAnalytics.isReady, 10);
        GameScenes.Register(Host);
        if (firstSessionUser != 0) GameManager.Instance.FirstSessionUser = firstSessionUser;
        if (seed != null)
        {
            GameManager.InitializeGame();
            seed(SaveData.Instance!);
            HVN_SaveLoad.SaveProgress();
        }
    }

    public string ActiveScene => Host.Scenes.GetActiveScene().name;

    /// <summary>Opens a scene and runs until its controller has started.</summary>
    public T Open<T>(string scene, double settle = 1) where T : Component
    {
        Host.Scenes.LoadScene(scene);
        Assert.True(Host.RunUntil(() => ActiveScene == scene, 5), $"{scene} did not open");
        Host.RunFor(settle);
        return Controller<T>();
    }

    public T Controller<T>() where T : Component => Component.FindObjectOfType<T>() ?? throw new InvalidOperationException(typeof(T).Name + " not found");

    /// <summary>Presses a control the way Enter does: nothing happens when it cannot be used.</summary>
    public static void Press(Button? button)
    {
        Assert.NotNull(button);
        Assert.True(button!.IsInteractable(), button.name + " cannot be pressed");
        button.OnSubmit();
    }

    public static void Press(GameObject? obj) => Press(obj?.GetComponent<Button>());

    public void RunUntilScene(string name, double maxSeconds = 10) =>
        Assert.True(Host.RunUntil(() => ActiveScene == name, maxSeconds), $"{name} did not open; still in {ActiveScene}");

    /// <summary>Runs until the rewarded video on show has been watched to the end and closed.</summary>
    public void WatchVideo()
    {
        var presenter = ServiceSdks.Of(Host).Presenter;
        Assert.True(Host.RunUntil(() => presenter.Current != null, 5), "no video was shown");
        Assert.True(presenter.Current!.IsRewarded);
        Assert.True(Host.RunUntil(() => presenter.Current == null, 60), "the video did not end");
        Host.RunFrames(3);
    }

    public string[] AnalyticsEvents()
    {
        var path = Path.Combine(Game.DataDir, "analytics.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    public void Dispose() => Game.Dispose();
}

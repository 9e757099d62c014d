using System.Collections;
using Platform.Animation;
using Platform.Audio;
using Platform.Engine;
using Platform.UI;

namespace Game.core;

/// <summary>The first screen after consent: creates or loads the saved game, then opens the main menu.</summary>
public sealed class HVN_SplashScreen : Component
{
    /// <summary>How long the splash stays once the start-up app-open advert is armed: it covers that advert.</summary>
    public const float AppOpenWaitTime = 12f;

    public const float DefaultWaitTime = 4f;

    public Scenes NextScene = Scenes.MainMenu;
    public float WaitTime = DefaultWaitTime;
    public Slider? loadingSlider;

    protected override void Start()
    {
        if (PlayerPrefs.GetInt("StartShowAppOpen", 0) == 1) WaitTime = AppOpenWaitTime;
        Time.timeScale = 1;
        AudioListener.pause = false;
        Host.Screen.sleepTimeout = Screen.NeverSleep;
        Host.Application.targetFrameRate = 60;
        if (!GameManager.Instance.Initialized) InitializeGame();
        StartCoroutine(StartGame());
    }

    public void InitializeGame() => GameManager.InitializeGame();

    public IEnumerator StartGame()
    {
        if (loadingSlider != null)
        {
            var slider = loadingSlider;
            slider.value = 0;
            Tweens.For(Host).To(() => slider.value, v => slider.value = v, 1f, WaitTime)
                .SetEase(Ease.Linear).SetUpdate(useRealTime: true).SetTarget(slider);
        }
        yield return new WaitForSeconds(WaitTime);
        Host.Scenes.LoadSceneAsync(NextScene.ToString());
    }
}

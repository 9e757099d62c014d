using Game.core;
using Platform.Engine;

namespace Game.gameplay;

/// <summary>
/// Pauses a level the way the pause button does when the window loses the focus while the player is driving, so a
/// truck never drives on (or a countdown runs out) while the player is in another window.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public HVN_GameController? controller;

    protected override void OnEnable() => Host.Application.focusChanged += OnFocus;
    protected override void OnDisable() => Host.Application.focusChanged -= OnFocus;

    private void OnFocus(bool focused)
    {
        if (focused || controller?.Game_Elements is not { hud: { activeInHierarchy: true }, PauseMenu: { } pause } || pause.activeSelf) return;
        if (!string.IsNullOrEmpty(GameManager.Instance.GameStatus)) return;
        pause.SetActive(true);
        controller!.PauseGame();
    }
}

using Game.core;

namespace Game.menus;

/// <summary>A level-based unlocking rule of the main menu: <see cref="currentMode"/> opens once the fixed chain's counter reaches the threshold.</summary>
public sealed class ModeUnlocking
{
    public GameMode currentMode;
    /// <summary>Only named on the locked-mode panel; the chain decides which counter is compared.</summary>
    public GameMode unlockingmode;
    public int levelOfUnlockMode;
}

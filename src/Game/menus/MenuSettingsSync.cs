using Game.settings;
using Platform.Engine;
using Platform.UI;

namespace Game.menus;

/// <summary>
/// Keeps the menu's own settings (the quality stepper and the control choice) showing the stored values, which the
/// full settings panel opened from the menu may change while the menu's settings are up.
/// </summary>
public sealed class MenuSettingsSync : Component
{
    public HVN_MainMenu? menu;
    /// <summary>The control choices in the vehicle package's order: buttons, tilt, steering wheel.</summary>
    public Toggle[] controls = [];

    protected override void OnEnable() => Sync();
    protected override void Update() => Sync();

    private void Sync()
    {
        if (menu != null && menu.index != QualitySetting.Stored)
        {
            menu.index = QualitySetting.Stored;
            menu.RefreshQualityArrows();
        }
        int type = (int)ControlTypeSetting.Stored;
        for (int i = 0; i < controls.Length; i++)
            if (controls[i].isOn != (i == type)) controls[i].SetIsOnWithoutNotify(i == type);
    }
}

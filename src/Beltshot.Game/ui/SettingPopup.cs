using System.Numerics;
using Beltshot.Engine.Scenes;

namespace Beltshot.Game.UI;

public sealed class SettingPopup : BasePopup
{
    public const string PrefsVibrationKey = "settings_vibration_enabled";

    /// <summary>Builds the popup's look under the canvas, hidden.</summary>
    public static SettingPopup Build(Node canvas, UiTheme theme) =>
        CreateFrame<SettingPopup>(canvas, "SettingPopup", theme, new Vector2(900f, 1100f), null);

    public void Show(SettingPopupMode mode) => base.Show();
}

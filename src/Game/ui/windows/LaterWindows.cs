namespace Ravnix.UI;

// The windows the main screen opens whose content comes with them: until then the registry has no
// entry for them, so opening one only raises the registry's OnPanelShowed.

/// <summary>The settings window.</summary>
public sealed class SettingsPanelUI : BaseUIBehaviour
{
}

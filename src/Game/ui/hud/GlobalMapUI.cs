namespace Ravnix.UI;

/// <summary>The global-map screen, shown while the map is open.</summary>
public sealed class GlobalMapUI : BaseUIBehaviour
{
}

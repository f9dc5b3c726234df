using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for a whole tree of UI elements: its alpha multiplies every graphic below; while not
/// interactable, controls below refuse presses; while not blocking, the pointer passes through all of it.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the settings of groups further up from reaching this tree.</summary>
    public bool IgnoreParentGroups { get; set; }
}

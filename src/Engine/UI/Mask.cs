using Engine.Scenes;

namespace Engine.UI;

/// <summary>Clips the drawing and the pointer hits of its children to its rect (to the screen rectangle around it when rotated).</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the masking object's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

using Engine.Core;

namespace Stations;

/// <summary>
/// A part of the screen that the station panels leave in sight: the main screen's Money and Gems counters,
/// so the player sees what they have while deciding what to build or upgrade. The screen that owns the part
/// implements it; the panels find it among the registry's windows.
/// </summary>
public interface IPanelKeepClear
{
    /// <summary>The rectangles to keep in sight now, in screen pixels with the origin at the top left; none while hidden.</summary>
    IEnumerable<Rect> KeepClear { get; }
}

using System.Numerics;

namespace WorldUISystem;

/// <summary>
/// How far the world items over a station reach round their anchor, in world-UI canvas units (x right, y up),
/// for the camera to frame a station before its items are shown: over its UI point the bank (with its "Collect!"
/// label), the build-cost bubble or the level lock, one at a time; over its root the claim bubble with its badge
/// and tail.
/// </summary>
public static class StationItemExtents
{
    public static readonly Vector2 OverUiPointMin = new(-130f, -115f);
    public static readonly Vector2 OverUiPointMax = new(130f, 168f);
    public static readonly Vector2 ClaimMin = new(-75f, -99f);
    public static readonly Vector2 ClaimMax = new(75f, 75f);
}

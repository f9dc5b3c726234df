/*
 * Holds the hashed begin and end triggers of the worker's gestures; Staff.Gesture passes one to
 * Fire, then switches the tool in hand.
 */
namespace Units.Staffs;

/// <summary>The animation triggers of a worker's service actions, hashed once.</summary>
public sealed class StaffAnimations : UnitAnimations
{
    /// <summary>
    /// Each string must match a name StaffTemplate gives to AddGesture, or the trigger fired would
    /// not be the gesture's.
    /// </summary>
    public static readonly int GivingFood = UnitAnimator.StringToHash("GivingFood");
    public static readonly int EndGivingFood = UnitAnimator.StringToHash("EndGivingFood");
    public static readonly int Painting = UnitAnimator.StringToHash("Painting");
    public static readonly int EndPainting = UnitAnimator.StringToHash("EndPainting");
    public static readonly int BoatRefueling = UnitAnimator.StringToHash("BoatRefueling");
    public static readonly int EndBoatRefueling = UnitAnimator.StringToHash("EndBoatRefueling");
    public static readonly int Shake = UnitAnimator.StringToHash("Shake");
    public static readonly int EndShake = UnitAnimator.StringToHash("EndShake");

    public void Fire(int trigger) => Trigger(trigger);
}

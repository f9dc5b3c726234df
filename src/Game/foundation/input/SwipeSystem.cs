/*
 * Turns pointer touches into swipe directions. While the component is enabled and has an input
 * system, a touch stores the start position, and the following release stores the end and
 * classifies the movement between them. The movement is scaled to unit length and compared by dot
 * product with fixed direction vectors, once for the four-way event and then once for the
 * eight-way event. Both results come from the same stored positions, so listeners get the same
 * start and end and only the direction can differ.
 */
using System.Numerics;
using Engine.Scenes;

namespace Ravnix.Systems.Input;

public enum SwipeDirection
{
    /// <summary>
    /// Reported when start and end practically coincide; listeners still get the event and must
    /// handle this value.
    /// </summary>
    None = 0,
    Up = 1,
    Down = 2,
    Left = 3,
    Right = 4,
    UpRight = 5,
    UpLeft = 6,
    DownRight = 7,
    DownLeft = 8,
}

/// <summary>One touch-to-release movement: where it began and ended (screen pixels, bottom-left origin) and its direction.</summary>
public readonly record struct SwipeData(Vector2 StartPosition, Vector2 EndPosition, SwipeDirection Direction);

/// <summary>
/// Classifies every touch-to-release movement of the pointer surface into a four-way and an eight-way
/// direction. There is no minimum length and no time limit: each release raises both events.
/// </summary>
public sealed class SwipeSystem : Component
{
    /// <summary>
    /// Just under cos 45° (0.70711), so the four sectors meet without a gap and an exact diagonal
    /// still matches.
    /// </summary>
    private const float FourWayThreshold = 0.707f;
    /// <summary>
    /// About cos 25°, so a cardinal direction takes the movements within roughly 25° of its axis.
    /// </summary>
    private const float EightWayThreshold = 0.906f;

    private InputSystem? _inputSystem;
    private Vector3 _startTouchPosition;
    private Vector3 _endTouchPosition;

    /// <summary>
    /// The empty delegate lets the event be raised without a null check when nobody listens.
    /// </summary>
    public event Action<SwipeData> OnFourSwipe = delegate { };
    public event Action<SwipeData> OnEightSwipe = delegate { };

    /// <summary>Receives the pointer surface; call before the object is enabled.</summary>
    public void Construct(InputSystem inputSystem)
    {
        bool listening = IsActiveAndEnabled;
        // Handlers must leave the old input system before the field is replaced, because OnDisable
        // unsubscribes from whatever the field holds.
        if (listening) OnDisable();
        _inputSystem = inputSystem;
        if (listening) OnEnable();
    }

    protected override void OnEnable()
    {
        if (_inputSystem is null) return;
        _inputSystem.OnTouch += HandleTouch;
        _inputSystem.OnRelease += HandleRelease;
    }

    protected override void OnDisable()
    {
        if (_inputSystem is null) return;
        _inputSystem.OnTouch -= HandleTouch;
        _inputSystem.OnRelease -= HandleRelease;
    }

    private void HandleTouch() => _startTouchPosition = new Vector3(_inputSystem!.PointerPosition, 0f);

    private void HandleRelease()
    {
        _endTouchPosition = new Vector3(_inputSystem!.PointerPosition, 0f);
        DetectSwipe();
    }

    private void DetectSwipe()
    {
        var v = new Vector2(_endTouchPosition.X - _startTouchPosition.X, _endTouchPosition.Y - _startTouchPosition.Y);
        float length = v.Length();
        // Scaling makes each cardinal dot product the cosine of the angle; the length check avoids
        // dividing by zero. From (0, 0) to (30, 40) the length is 50 and v is (0.6, 0.8): four-way
        // gives Up (0.8 > 0.707), eight-way gives UpRight (0.6 + 0.8 = 1.4).
        v = length > 0.00001f ? v / length : Vector2.Zero;
        OnFourSwipe(GetSwipeData(FindSwipeFourDirection(v)));
        OnEightSwipe(GetSwipeData(FindSwipeEightDirection(v)));
    }

    internal SwipeData GetSwipeData(SwipeDirection direction) =>
        new(new Vector2(_startTouchPosition.X, _startTouchPosition.Y), new Vector2(_endTouchPosition.X, _endTouchPosition.Y), direction);

    /// <summary>
    /// Expects a unit or zero vector. Vertical directions are tested first, so an exact diagonal
    /// counts as Up or Down.
    /// </summary>
    internal static SwipeDirection FindSwipeFourDirection(Vector2 v)
    {
        if (Vector2.Dot(v, GetCardinalDirections.Up) > FourWayThreshold) return SwipeDirection.Up;
        if (Vector2.Dot(v, GetCardinalDirections.Down) > FourWayThreshold) return SwipeDirection.Down;
        if (Vector2.Dot(v, GetCardinalDirections.Left) > FourWayThreshold) return SwipeDirection.Left;
        if (Vector2.Dot(v, GetCardinalDirections.Right) > FourWayThreshold) return SwipeDirection.Right;
        return SwipeDirection.None;
    }

    internal static SwipeDirection FindSwipeEightDirection(Vector2 v)
    {
        if (Vector2.Dot(v, GetCardinalDirections.Up) > EightWayThreshold) return SwipeDirection.Up;
        if (Vector2.Dot(v, GetCardinalDirections.Down) > EightWayThreshold) return SwipeDirection.Down;
        if (Vector2.Dot(v, GetCardinalDirections.Left) > EightWayThreshold) return SwipeDirection.Left;
        if (Vector2.Dot(v, GetCardinalDirections.Right) > EightWayThreshold) return SwipeDirection.Right;
        // Cardinals must be tested before diagonals: 10° off vertical, the UpRight product is
        // about 1.16 and would also pass, though Up (0.985) is the intended match.
        if (Vector2.Dot(v, GetCardinalDirections.UpRight) > EightWayThreshold) return SwipeDirection.UpRight;
        if (Vector2.Dot(v, GetCardinalDirections.UpLeft) > EightWayThreshold) return SwipeDirection.UpLeft;
        if (Vector2.Dot(v, GetCardinalDirections.DownLeft) > EightWayThreshold) return SwipeDirection.DownLeft;
        if (Vector2.Dot(v, GetCardinalDirections.DownRight) > EightWayThreshold) return SwipeDirection.DownRight;
        return SwipeDirection.None;
    }

    /// <summary>The directions a swipe is compared with; the diagonals are deliberately not of unit length.</summary>
    public static class GetCardinalDirections
    {
        public static readonly Vector2 Up = new(0, 1);
        public static readonly Vector2 Down = new(0, -1);
        public static readonly Vector2 Right = new(1, 0);
        public static readonly Vector2 Left = new(-1, 0);
        public static readonly Vector2 UpRight = new(1, 1);
        public static readonly Vector2 UpLeft = new(-1, 1);
        public static readonly Vector2 DownRight = new(1, -1);
        public static readonly Vector2 DownLeft = new(-1, -1);
    }
}

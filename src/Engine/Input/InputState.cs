using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The pointer and keyboard as the host saw them at the start of the frame. The mouse is the one
/// pointer (a single touch); the wheel stands in for a two-finger pinch. Screen pixels, top-left origin.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _taken = new();
    private readonly Queue<PointerChange> _queued = new();
    private readonly List<Key> _keyPresses = new();
    private readonly HashSet<Key> _tapHeld = new();
    private readonly HashSet<Key> _tappedBefore = new();
    private readonly HashSet<Key> _pressedAgain = new();
    private readonly HashSet<Key> _playedNow = new();
    private bool _hostWrote;
    private bool _hostWroteKeys;
    private bool _playedQueue;
    private bool _playedKeys;

    public Vector2 PointerPosition { get; private set; }
    public Vector2 PointerDelta { get; private set; }

    /// <summary>True in the frame the pointer went down.</summary>
    public bool PointerDown { get; private set; }

    /// <summary>True while the pointer is held, including the frame it went down.</summary>
    public bool PointerHeld { get; private set; }

    /// <summary>True in the frame the pointer was released.</summary>
    public bool PointerUp { get; private set; }

    /// <summary>Wheel steps this frame; positive away from the user (zoom in).</summary>
    public float Wheel { get; private set; }

    /// <summary>Set by the UI when a pointer press landed on one of its elements, so world input ignores it.</summary>
    public bool PointerOverUI { get; set; }

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = "";

    public bool IsKeyHeld(Key key) => _held.Contains(key) && !_taken.Contains(key);
    public bool IsKeyPressed(Key key) => _pressed.Contains(key) && !_taken.Contains(key);
    public bool IsKeyReleased(Key key) => _released.Contains(key) && !_taken.Contains(key);

    /// <summary>
    /// Takes a key for whoever read it first (a window answering Enter or Escape): until it is released
    /// and pressed again, the key reads as up to everyone else this frame and the frames after.
    /// </summary>
    public void TakeKey(Key key)
    {
        if (_held.Contains(key) || _pressed.Contains(key)) _taken.Add(key);
    }

    /// <summary>True when the key is down and was taken by <see cref="TakeKey"/>.</summary>
    public bool IsKeyTaken(Key key) => _taken.Contains(key);

    /// <summary>Pointer states queued and not played yet.</summary>
    public int QueuedPointerStates
    {
        get
        {
            lock (_queued) return _queued.Count;
        }
    }

    /// <summary>
    /// Queues one frame's pointer state: where it is and whether it is held. The frames play the queue in
    /// order, one state a frame, before the host's own reading, so a press and release that fell inside one
    /// frame (a quick click, a touchpad tap) still reach the UI and the world: the press in one frame, the
    /// release in the next. A host queues the presses and releases it saw between frames; a test driver
    /// queues taps, holds and drags. Any thread may queue.
    /// </summary>
    public void QueuePointer(Vector2 position, bool held)
    {
        lock (_queued) _queued.Enqueue(new PointerChange(position, held));
    }

    /// <summary>
    /// Writes a frame's pointer state; a host calls it once a frame before the loop runs. While states are
    /// queued, the next of them is this frame's instead of <paramref name="position"/> and <paramref name="held"/>.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, float wheel = 0f)
    {
        _hostWrote = true;
        if (TryDequeue(out var queued)) Apply(queued.Position, queued.Held, wheel);
        else Apply(position, held, wheel);
    }

    /// <summary>
    /// Run by the runtime at the start of a frame: without a host reading this frame (the headless host has
    /// none), the next queued state is played, and after the last one the pointer stays where it was with no
    /// press or release, so a queued tap presses once.
    /// </summary>
    internal void BeginFrame()
    {
        bool wroteKeys = _hostWroteKeys;
        _hostWroteKeys = false;
        // Without a host reading the keys, queued presses still play, a key a press held for its one frame
        // is released in the next, and the frame after the last release reads no key change.
        bool keysPending = _tapHeld.Count > 0 || QueuedKeyPresses > 0;
        if (!wroteKeys && (keysPending || _playedKeys))
        {
            var held = new HashSet<Key>(_held);
            held.ExceptWith(_tapHeld);
            ApplyKeys(held, "");
            _playedKeys = keysPending;
        }
        bool wrote = _hostWrote;
        _hostWrote = false;
        if (wrote) return;
        if (TryDequeue(out var queued))
        {
            Apply(queued.Position, queued.Held, 0f);
            _playedQueue = true;
        }
        else if (_playedQueue)
        {
            Apply(PointerPosition, PointerHeld, 0f);
            _playedQueue = false;
        }
    }

    private bool TryDequeue(out PointerChange change)
    {
        lock (_queued) return _queued.TryDequeue(out change);
    }

    private void Apply(Vector2 position, bool held, float wheel)
    {
        PointerDelta = position - PointerPosition;
        PointerPosition = position;
        PointerDown = held && !PointerHeld;
        PointerUp = !held && PointerHeld;
        PointerHeld = held;
        Wheel = wheel;
        if (PointerDown) PointerOverUI = false;
    }

    private readonly record struct PointerChange(Vector2 Position, bool Held);

    /// <summary>Key presses queued and not played yet.</summary>
    public int QueuedKeyPresses
    {
        get
        {
            lock (_keyPresses) return _keyPresses.Count;
        }
    }

    /// <summary>
    /// Queues a key press that the frames must see even when the key is up again before the next frame
    /// (a tap shorter than a frame): the frame that plays it reads the key as pressed and held, and when
    /// nothing holds it any more the next frame reads it as released. A press of a key whose queued press
    /// is still playing waits for the frame after that release, so two quick taps are two presses. A host
    /// queues every press it saw since the last frame, before <see cref="SetKeys"/>; a press the host also
    /// sees held is the same press, counted once. A test queues taps. Any thread may queue.
    /// </summary>
    public void QueueKeyPress(Key key)
    {
        if (key == Key.None) return;
        lock (_keyPresses) _keyPresses.Add(key);
    }

    /// <summary>Writes a frame's keyboard state from the keys held now, and plays the queued key presses.</summary>
    public void SetKeys(IEnumerable<Key> held, string typedText = "")
    {
        _hostWroteKeys = true;
        ApplyKeys(new HashSet<Key>(held), typedText);
    }

    private void ApplyKeys(HashSet<Key> now, string typedText)
    {
        // A taken key is free again once its release frame has passed.
        _taken.RemoveWhere(k => !_held.Contains(k));
        var tappedBefore = _tappedBefore;
        tappedBefore.Clear();
        tappedBefore.UnionWith(_tapHeld);
        _tapHeld.Clear();
        var pressedAgain = _pressedAgain;
        pressedAgain.Clear();
        lock (_keyPresses)
        {
            var played = _playedNow;
            played.Clear();
            for (int i = 0; i < _keyPresses.Count; i++)
            {
                var key = _keyPresses[i];
                // One press of a key a frame; a press whose key a tap held last frame waits for the release frame.
                if (played.Contains(key) || (tappedBefore.Contains(key) && !now.Contains(key))) continue;
                played.Add(key);
                _keyPresses.RemoveAt(i--);
                // Held last frame and pressed since: it was released and pressed again between two frames.
                if (_held.Contains(key)) pressedAgain.Add(key);
                if (now.Add(key)) _tapHeld.Add(key);
            }
        }
        _pressed.Clear();
        _released.Clear();
        foreach (var k in now) if (!_held.Contains(k) || pressedAgain.Contains(k)) _pressed.Add(k);
        foreach (var k in _held) if (!now.Contains(k)) _released.Add(k);
        foreach (var k in pressedAgain) _taken.Remove(k);
        _held.Clear();
        _held.UnionWith(now);
        TypedText = typedText;
    }
}

/// <summary>The keys the game and its tools read.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Backspace, Tab,
    Left, Right, Up, Down,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift, LeftControl, LeftAlt, Minus, Equal, Grave,
}

using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Marks a window that answers the keyboard while it is shown (its object active): Enter or Space
/// press its <see cref="DefaultButton"/>, Escape presses its <see cref="CloseButton"/>.
/// </summary>
public sealed class KeyWindow : Component
{
    /// <summary>The button Enter and Space press; none leaves those keys to no one (they are still taken).</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The button Escape presses; a window without one cannot be closed from the keyboard.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>
    /// Whether the world takes no pointer input while it is shown (true for a window or dialog); false for an
    /// overlay over a world that stays in play, such as a map's back button.
    /// </summary>
    public bool BlocksWorld { get; set; } = true;

    /// <summary>When it was last shown, in the order of <see cref="WindowKeys"/>: later is on top among equal sort orders.</summary>
    internal long ShownOrder { get; set; }

    /// <summary>The sort order of the canvas it is drawn on; 0 when it is on none.</summary>
    public int SortOrder => RectTransform.Of(GameObject).Canvas?.SortOrder ?? 0;

    /// <summary>Whether Escape can close it now: it has a close button that is shown and pressable.</summary>
    public bool CanClose => CloseButton is { IsDestroyed: false, IsActiveAndEnabled: true } close && close.IsInteractable();

    protected override void OnEnable() => WindowKeys.For(Runtime).Add(this);

    protected override void OnDisable() => WindowKeys.For(Runtime).Remove(this);
}

/// <summary>
/// The keyboard of the windows, read at the start of every frame before anything else updates. While
/// any <see cref="KeyWindow"/> is shown, Enter, Space and Escape belong to the windows: Enter or Space
/// press the default button of the top window (highest canvas sort order, then the last shown), Escape
/// presses the close button of the topmost window that can be closed; in every case the key is taken
/// from the input state, so the world never sees it.
/// </summary>
public sealed class WindowKeys
{
    private readonly EngineRuntime _runtime;
    private readonly List<KeyWindow> _shown = new();
    private long _sequence;

    private WindowKeys(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddFrameHook(FramePhase.EarlyUpdate, Process);
    }

    public static WindowKeys For(EngineRuntime runtime) => runtime.Services.GetOrAdd(runtime, static r => new WindowKeys(r));

    /// <summary>The windows that take the keys now, top first.</summary>
    public IReadOnlyList<KeyWindow> Shown => Ordered().ToArray();

    /// <summary>The window whose default button Enter presses now, or none.</summary>
    public KeyWindow? Top => Ordered().FirstOrDefault();

    /// <summary>True while a shown window holds the world back from the pointer (see <see cref="KeyWindow.BlocksWorld"/>).</summary>
    public bool BlocksWorld
    {
        get
        {
            // Read every frame by the world's input: a plain loop, nothing allocated.
            foreach (var window in _shown)
                if (window.BlocksWorld && window.IsActiveAndEnabled) return true;
            return false;
        }
    }

    internal void Add(KeyWindow window)
    {
        window.ShownOrder = ++_sequence;
        if (!_shown.Contains(window)) _shown.Add(window);
    }

    internal void Remove(KeyWindow window) => _shown.Remove(window);

    private bool AnyShown()
    {
        foreach (var w in _shown)
            if (w.IsActiveAndEnabled) return true;
        return false;
    }

    private IEnumerable<KeyWindow> Ordered() =>
        _shown.Where(w => w.IsActiveAndEnabled).OrderByDescending(w => w.SortOrder).ThenByDescending(w => w.ShownOrder);

    private void Process()
    {
        var input = _runtime.Input;
        bool confirm = input.IsKeyPressed(Key.Enter) || input.IsKeyPressed(Key.Space);
        bool back = input.IsKeyPressed(Key.Escape);
        if (!AnyShown()) return;
        input.TakeKey(Key.Enter);
        input.TakeKey(Key.Space);
        input.TakeKey(Key.Escape);
        // The windows are ordered only when a key asks for one, so a frame without those keys allocates nothing.
        if (!confirm && !back) return;
        var windows = Ordered().ToList();
        if (confirm && windows[0].DefaultButton is { IsDestroyed: false } button) button.Press();
        if (back && windows.FirstOrDefault(w => w.CanClose) is { } closable) closable.CloseButton!.Press();
    }
}

using Engine.Scenes;
using Engine.UI;
using Ravnix.UI;

/// <summary>
/// The registry of every window: opens, closes and queries a window by its exact type. The list is
/// set when the windows are built and never changes at run time; there is no window stack.
/// </summary>
public sealed class MenuUI : Component
{
    public List<BaseUIBehaviour> uiPanels = new();

    /// <summary>The rect of the user-interface canvas, set when the windows are built: the fly-in turns world points into it.</summary>
    public RectTransform? canvasRect;

    public RectTransform? CanvasRect => canvasRect;

    /// <summary>Raised by every <see cref="Show{T}"/>, also when no window of that type exists.</summary>
    public event Action? OnPanelShowed;

    /// <summary>The first window whose type is exactly <typeparamref name="T"/> (a subclass does not match), else none.</summary>
    public T? GetPanel<T>() where T : BaseUIBehaviour
    {
        foreach (var panel in uiPanels)
            if (panel.GetType() == typeof(T)) return (T)panel;
        return null;
    }

    public T? Show<T>() where T : BaseUIBehaviour
    {
        var panel = GetPanel<T>();
        panel?.Show();
        OnPanelShowed?.Invoke();
        return panel;
    }

    public void Hide<T>() where T : BaseUIBehaviour => GetPanel<T>()?.Hide();

    public bool IsShowed<T>() where T : BaseUIBehaviour => GetPanel<T>() is { IsDestroyed: false, IsShowed: true };

    public void Initialize()
    {
    }
}

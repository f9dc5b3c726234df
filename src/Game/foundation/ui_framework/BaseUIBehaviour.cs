using Engine.Scenes;
using Ravnix.Systems.Sounds;

namespace Ravnix.UI;

/// <summary>
/// Base of every window. A window counts as shown exactly while its <see cref="content"/> object is
/// active (its own flag). The look of each window comes with the window toolkit; this base holds the
/// show and hide behaviour the game's systems rely on.
///
/// Order of calls: Start runs <see cref="Init"/> once; <see cref="Show"/> activates the content, raises
/// <see cref="OnShow"/> and plays the open sound; <see cref="Hide"/> calls <see cref="HideInstant"/>, which
/// deactivates the content and raises <see cref="OnHide"/>.
/// </summary>
public abstract class BaseUIBehaviour : Component
{
    public bool hideOnInit;
    public bool playOpenSound = true;

    /// <summary>The object holding the window's visible content; the window's own object when none is set.</summary>
    public GameObject? content;

    public event Action? OnShow;
    public event Action? OnHide;

    public virtual bool IsShowed => Content.ActiveSelf;

    private GameObject Content => content ?? GameObject;

    protected override void Start() => Init();

    /// <summary>Editor hook: takes references from the window's own objects; empty in the base.</summary>
    public virtual void OnValidate()
    {
    }

    public virtual void Init()
    {
        if (hideOnInit) HideInstant();
    }

    public virtual void Show()
    {
        Content.SetActive(true);
        OnShow?.Invoke();
        PlayOpenSound(SoundName.PopupOpen);
    }

    public virtual void Hide() => HideInstant();

    public virtual void HideInstant()
    {
        Content.SetActive(false);
        OnHide?.Invoke();
    }

    public virtual void PlayOpenSound(SoundName soundName)
    {
        if (!playOpenSound) return;
        Runtime.Log.Info("Playing sound: " + GameObject.Name);
        SoundController.PlaySound(soundName);
    }
}

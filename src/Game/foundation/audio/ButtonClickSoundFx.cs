using Engine.Scenes;
using Engine.UI;

namespace Ravnix.Systems.Sounds;

/// <summary>Gives the button on its own object the click sound, from the moment it is created.</summary>
public class ButtonClickSoundFx : Component
{
    protected override void Awake() => SubscribeOnClick();

    protected virtual void SubscribeOnClick() => GetComponent<Button>()?.OnClick.AddListener(PlayButtonClickFx);

    protected void PlayButtonClickFx() => SoundController.PlaySound(SoundName.ButtonClick);
}

/// <summary>Gives the click sound to every button of a panel: on its object and below it, inactive ones included.</summary>
public sealed class PanelButtonsClickSoundFx : ButtonClickSoundFx
{
    protected override void SubscribeOnClick()
    {
        foreach (var button in GetComponentsInChildren<Button>(includeInactive: true))
            button.OnClick.AddListener(PlayButtonClickFx);
    }
}

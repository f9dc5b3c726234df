using Ravnix.UI;

namespace Game.Desktop.Demos;

/// <summary>Presses the intro dialog's next button every 0.4 s while it shows, as a player reading quickly would.</summary>
public sealed class IntroPresser(MenuUI menu)
{
    private double _nextPress;

    /// <summary>True while the intro still shows (pressing it on when due); false once it is over.</summary>
    public bool Pressing(double now)
    {
        if (menu.GetPanel<DialogUI>() is not { IsShowed: true } dialog) return false;
        if (now >= _nextPress)
        {
            dialog.NextButton.Press();
            _nextPress = now + 0.4;
        }
        return true;
    }
}

using Engine.Scenes;

namespace DialogSystem;

/// <summary>The root of a dialog character: told when it is shown and when each line begins and ends.</summary>
public abstract class Character : Component
{
    public virtual void OnShow()
    {
    }

    public virtual void OnBeginTalk()
    {
    }

    public virtual void OnEndTalk()
    {
    }
}

/// <summary>A speaking character of the dialogs; its model and animations come with the dialog system.</summary>
public abstract class DialogCharacter : Character
{
}

/// <summary>The sheriff: the speaker of the intro and of the station lines.</summary>
public sealed class SheriffCharacter : DialogCharacter
{
}

/// <summary>The visitor who speaks from a waiting vehicle's bubble.</summary>
public sealed class VisitorCharacter : DialogCharacter
{
}

/// <summary>What plays a dialog: a window that shows the character and presents the lines one by one.</summary>
public interface IDialogViewer
{
    /// <summary>Shows the character, plays every line in order, closes, then runs <paramref name="onComplete"/> once when given.</summary>
    void Play(Character character, List<Replic> replics, Action? onComplete);
}

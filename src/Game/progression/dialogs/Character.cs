using Engine.Scenes;
using Units;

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

/// <summary>
/// A speaking character of the dialogs: a fresh random look when shown, and a talk animation per line that
/// cycles through <see cref="talkVariantCount"/> variants ("TalkVariant" 0, 1, 2, 0, ...), started by the
/// trigger "BeginTalk" and stopped by "EndTalk".
/// </summary>
public abstract class DialogCharacter : Character
{
    public static readonly int BeginTalkId = UnitAnimator.StringToHash("BeginTalk");
    public static readonly int EndTalkId = UnitAnimator.StringToHash("EndTalk");
    public static readonly int TalkVariantId = UnitAnimator.StringToHash("TalkVariant");

    public CharacterSkin? skin;
    public UnitAnimator? animator;
    public int talkVariantCount = 3;

    private int _currentTalkVariant;

    /// <summary>The variant the next line will use.</summary>
    public int CurrentTalkVariant => _currentTalkVariant;

    public override void OnShow() => skin?.ChangeSkin();

    public override void OnBeginTalk()
    {
        animator?.SetFloat(TalkVariantId, _currentTalkVariant);
        animator?.SetTrigger(BeginTalkId);
        _currentTalkVariant = _currentTalkVariant + 1 < talkVariantCount ? _currentTalkVariant + 1 : 0;
    }

    public override void OnEndTalk() => animator?.SetTrigger(EndTalkId);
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

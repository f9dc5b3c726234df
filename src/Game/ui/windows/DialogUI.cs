using System.Numerics;
using DialogSystem;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>
/// The dialog window. It takes the screen from the main screen while it plays: a gradient fades in, the
/// speaking character slides in from the left and the text box (the speaker's name in its header, the line
/// typed in at a reading pace, a green button) from below. A tap on the box, the button,
/// Space or Enter finish a line that is still typing; the next one moves on. The character talks while its
/// line types. After the last line the window slides out, the main screen comes back and the completion runs.
/// One dialog at a time: a dialog started while another plays takes the window over, and the completion of
/// the one it replaced still runs when the window closes, so nothing that waits on a dialog is lost.
/// The window builds its own canvas when it wakes, so the buttons exist before the click sound is wired.
/// </summary>
public sealed class DialogUI : BaseUIBehaviour, IDialogViewer
{
    public const string NextCaption = "Next";
    public const string LastCaption = "Let's go!";
    public const float CharacterHiddenX = -800f;
    public const float BoxHiddenY = -600f;

    /// <summary>
    /// Seconds the reveal of one character takes: a line types at a steady reading pace, so a short line is
    /// quickly there and a long one takes its time (never less than <see cref="MinReplicDuration"/>).
    /// </summary>
    public float secondsPerCharacter = 0.03f;

    public const float MinReplicDuration = 0.05f;

    public Text characterNameText = null!;
    public Text replicText = null!;
    public RectTransform characterViewRect = null!;
    public EventTrigger triggerContiniue = null!;
    public Image triggerImage = null!;
    public Graphic gradientImage = null!;
    public RectTransform dialogContainer = null!;

    private Text _caption = null!;

    // The registry, when the window is one of the game's: the dialog takes the screen from the main screen while it plays.
    [Engine.DI.Inject(Optional = true)] private MenuUI? _menuUI = null;

    private Character? _character;
    private List<Replic> _replics = new();
    private readonly List<Action> _onComplete = new();
    private int _index = -1;
    private bool _isCompleteReplic;
    private bool _closing;
    private Sequence? _sequenceHide;

    /// <summary>The speaker and text of the line being presented, empty between dialogs.</summary>
    public string CurrentSpeaker { get; private set; } = "";
    public string CurrentText { get; private set; } = "";

    /// <summary>True while a dialog plays (from its start to the press after its last line).</summary>
    public bool IsPlaying => _index >= 0;

    /// <summary>A window sliding out after its last line counts as closed: it takes no more presses.</summary>
    public override bool IsShowed => base.IsShowed && !_closing;

    /// <summary>The button that completes the line or moves on.</summary>
    public Button NextButton { get; private set; } = null!;

    /// <summary>Where the character of the dialog stands; the stage's dialogs put their characters here.</summary>
    public CharacterRenderer CharacterRenderer { get; private set; } = null!;

    public Text SpeakerLabel => characterNameText;
    public Text LineLabel => replicText;
    public Text CaptionLabel => _caption;

    protected override void Awake() => Build();

    public override void Init()
    {
        base.Init();
        triggerContiniue.Add(EventTriggerType.PointerClick, _ => OnClickContiniue());
    }

    public void Play(Character character, List<Replic> replics, Action? onComplete)
    {
        triggerImage.RaycastTarget = true;
        _menuUI?.Hide<LevelUI>();
        if (!IsShowed)
        {
            _closing = false;
            if (_menuUI is not null && _menuUI.GetPanel<DialogUI>() == this) _menuUI.Show<DialogUI>();
            else Show();
        }
        character.OnShow();
        PlayShowAnimation();
        _character = character;
        // The dialog before, if one still plays, ends here: its lines go, its completion waits for the close.
        _replics = replics ?? new List<Replic>();
        if (onComplete is not null) _onComplete.Add(onComplete);
        _index = -1;
        NextLine();
    }

    public void PlayShowAnimation()
    {
        _sequenceHide?.Kill();
        _sequenceHide = null;
        gradientImage.KillTweens();
        gradientImage.TweenColor(Color.White, 0.3f).SetTarget(gradientImage);
        characterViewRect.Transform.KillTweens();
        characterViewRect.AnchoredPosition = new Vector2(CharacterHiddenX, characterViewRect.AnchoredPosition.Y);
        characterViewRect.TweenAnchorPosX(0f, 0.4f).SetTarget(characterViewRect.Transform);
        dialogContainer.Transform.KillTweens();
        dialogContainer.AnchoredPosition = new Vector2(dialogContainer.AnchoredPosition.X, BoxHiddenY);
        dialogContainer.TweenAnchorPosY(0f, 0.3f).SetTarget(dialogContainer.Transform);
    }

    /// <summary>A tap while the line types shows it whole (the character stops talking); a tap on a whole line moves on.</summary>
    public void OnClickContiniue()
    {
        if (_index < 0 || _closing) return;
        if (replicText.IsTyping)
        {
            replicText.CompleteTyping();
            return;
        }
        if (_isCompleteReplic) NextLine();
    }

    public void SetCharacterName(string name) => characterNameText.Content = name;

    public void PlayReplicAnimation(string replic)
    {
        replicText.KillTweens();
        replicText.Content = "";
        replicText.RichText = true;
        replicText.TypeText(replic, Math.Max(MinReplicDuration, replic.Length * secondsPerCharacter)).OnComplete(OnReplicShown);
    }

    private void OnReplicShown()
    {
        if (_isCompleteReplic || _index < 0) return;
        _isCompleteReplic = true;
        _character?.OnEndTalk();
    }

    private void NextLine()
    {
        _index++;
        if (_index >= _replics.Count)
        {
            Finish();
            return;
        }
        var replic = _replics[_index];
        _character?.OnBeginTalk();
        _isCompleteReplic = false;
        CurrentSpeaker = replic.CharacterName ?? "";
        CurrentText = replic.Text ?? "";
        Runtime.Log.Info($"DialogUI: {CurrentSpeaker}: {CurrentText}");
        SetCharacterName(CurrentSpeaker);
        _caption.Content = _index == _replics.Count - 1 ? LastCaption : NextCaption;
        PlayReplicAnimation(CurrentText);
    }

    private void Finish()
    {
        _index = -1;
        _character = null;
        var done = _onComplete.ToArray();
        _onComplete.Clear();
        Hide();
        _menuUI?.Show<LevelUI>();
        foreach (var action in done) action();
    }

    public override void Hide()
    {
        triggerImage.RaycastTarget = false;
        PlayHideAnimation(base.Hide);
    }

    public void PlayHideAnimation(Action onComplete)
    {
        _sequenceHide?.Kill();
        _closing = true;
        var sequence = Tweens.Sequence().SetTarget(this);
        sequence.Join(gradientImage.TweenColor(new Color(0, 0, 0, 0), 0.3f));
        sequence.Join(characterViewRect.TweenAnchorPosX(CharacterHiddenX, 0.4f));
        sequence.Join(dialogContainer.TweenAnchorPosY(BoxHiddenY, 0.5f));
        sequence.OnComplete(() =>
        {
            _sequenceHide = null;
            _closing = false;
            onComplete();
        });
        _sequenceHide = sequence;
    }

    public override void HideInstant()
    {
        _sequenceHide?.Kill();
        _sequenceHide = null;
        _closing = false;
        replicText.KillTweens();
        CurrentSpeaker = "";
        CurrentText = "";
        base.HideInstant();
    }

    protected override void OnDestroy()
    {
        _sequenceHide?.Kill();
        _onComplete.Clear();
        _index = -1;
    }

    /// <summary>Makes the window's canvas, gradient, character view, text box (its tap area) and button, once.</summary>
    public void Build()
    {
        if (content is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 10);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        root.GameObject.AddComponent<Ravnix.Helpers.BannerClearance>().target = root;

        var gradient = UiKit.Element("Gradient", root);
        gradient.StretchToParent();
        gradientImage = gradient.GameObject.AddComponent<GradientImage>();
        gradientImage.Color = new Color(0, 0, 0, 0);
        gradientImage.RaycastTarget = false;

        // The character stands on the text box's top edge, to its left.
        characterViewRect = UiKit.Element("Character view", root).Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(620, 1260));
        CharacterRenderer = characterViewRect.GameObject.AddComponent<CharacterRenderer>();
        var stand = UiKit.Element("Stand", characterViewRect).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 570), DialogCharacters.FigureSize);
        CharacterRenderer.characterContainer = stand.Transform;

        dialogContainer = UiKit.Element("Dialog box", root).Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 640));
        var panel = UiKit.Panel(dialogContainer, "", new Vector2(1000, 520), closable: false);
        panel.Root.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 520));
        // Shrunk on a narrow window, it stays at the bottom.
        panel.Root.Parent!.Pivot = new Vector2(0.5f, 0);
        // The box is the tap area: the town beside it stays clear of the window (it takes no taps while the dialog shows).
        triggerImage = panel.Face;
        triggerImage.RaycastTarget = false;
        triggerContiniue = dialogContainer.GameObject.AddComponent<EventTrigger>();
        characterNameText = panel.Title;
        characterNameText.Alignment = Alignment.MiddleLeft;

        replicText = UiKit.Label("Line", panel.Body, "", UiTheme.BodyText, UiTheme.Ink, alignment: Alignment.UpperLeft);
        replicText.Wrap = true;
        replicText.Rect.Inset(50, 50, 30, 170);

        var next = UiKit.Button(panel.Body, NextCaption, ButtonStyle.Go, name: "Next button");
        next.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 36), new Vector2(340, UiTheme.ButtonHeight));
        NextButton = next.Button;
        NextButton.OnClick.AddListener(OnClickContiniue);
        _caption = next.Label;

        UiKit.AnswerKeys(content, NextButton, closeButton: null);
    }
}

/// <summary>A full-screen shade behind the dialog: clear at the top, a warm dusk toward the bottom, tinted by its colour.</summary>
public sealed class GradientImage : Graphic
{
    public static readonly Color Top = new(0.16f, 0.11f, 0.06f, 0f);
    public static readonly Color Bottom = new(0.16f, 0.11f, 0.06f, 0.62f);

    protected override void OnDraw(in GraphicDrawContext context)
    {
        const int bands = 24;
        var r = Rect.Rect;
        var tint = Color * StateTint;
        for (int i = 0; i < bands; i++)
        {
            float y0 = r.YMin + r.Height * i / bands, y1 = r.YMin + r.Height * (i + 1) / bands;
            var c = Color.Lerp(Bottom, Top, (i + 0.5f) / bands) * tint;
            if (c.A * context.Alpha <= 0.003f) continue;
            var a = context.ToScreen(new Vector2(r.XMin, y1));
            var b = context.ToScreen(new Vector2(r.XMax, y0));
            context.Painter.FillRect(Engine.Core.Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)), c with { A = c.A * context.Alpha });
        }
    }
}

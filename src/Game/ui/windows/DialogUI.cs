using System.Numerics;
using DialogSystem;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>
/// The dialog window: a cream panel at the bottom of the screen with the speaker's name in its header,
/// the line typed in letter by letter, and a green button. A press while the line is still typing shows
/// it whole; the next press moves on, and after the last line the window closes and runs the completion.
/// The window builds its own canvas when it wakes, so the buttons exist before the click sound is wired.
/// </summary>
public sealed class DialogUI : BaseUIBehaviour, IDialogViewer
{
    public const string NextCaption = "Next";
    public const string LastCaption = "Let's go!";

    /// <summary>Seconds the reveal of one character takes.</summary>
    public float secondsPerCharacter = 0.03f;

    private RectTransform _panel = null!;
    private Text _speaker = null!;
    private Text _line = null!;
    private Text _caption = null!;

    // The registry, when the window is one of the game's: the dialog takes the screen from the main screen while it plays.
    [Engine.DI.Inject(Optional = true)] private MenuUI? _menuUI = null;

    private Character? _character;
    private List<Replic> _replics = new();
    private Action? _onComplete;
    private int _index = -1;

    /// <summary>The speaker and text of the line being presented, empty between dialogs.</summary>
    public string CurrentSpeaker { get; private set; } = "";
    public string CurrentText { get; private set; } = "";

    /// <summary>The button that completes the line or moves on.</summary>
    public Button NextButton { get; private set; } = null!;

    public Text SpeakerLabel => _speaker;
    public Text LineLabel => _line;
    public Text CaptionLabel => _caption;

    protected override void Awake() => Build();

    public void Play(Character character, List<Replic> replics, Action? onComplete)
    {
        _character = character;
        _replics = replics;
        _onComplete = onComplete;
        _menuUI?.Hide<LevelUI>();
        if (!IsShowed) Show();
        character.OnShow();
        _index = -1;
        NextLine();
    }

    public override void Show()
    {
        base.Show();
        _panel.Transform.KillTweens();
        _panel.Transform.LocalScale = new Vector3(0.6f);
        _panel.Transform.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
    }

    public override void HideInstant()
    {
        _line.KillTweens();
        CurrentSpeaker = "";
        CurrentText = "";
        base.HideInstant();
    }

    private void OnNextPressed()
    {
        if (_index < 0) return;
        if (_line.IsTyping)
        {
            _line.CompleteTyping();
            return;
        }
        _character?.OnEndTalk();
        NextLine();
    }

    private void NextLine()
    {
        _index++;
        if (_index >= _replics.Count)
        {
            _index = -1;
            var done = _onComplete;
            _onComplete = null;
            _character = null;
            Hide();
            _menuUI?.Show<LevelUI>();
            done?.Invoke();
            return;
        }
        var replic = _replics[_index];
        CurrentSpeaker = replic.CharacterName ?? "";
        CurrentText = replic.Text ?? "";
        Runtime.Log.Info($"DialogUI: {CurrentSpeaker}: {CurrentText}");
        _speaker.Content = CurrentSpeaker;
        _caption.Content = _index == _replics.Count - 1 ? LastCaption : NextCaption;
        _line.TypeText(CurrentText, Math.Max(0.05f, CurrentText.Length * secondsPerCharacter));
        _character?.OnBeginTalk();
    }

    private void Build()
    {
        var canvas = UiKit.Canvas(GameObject, sortOrder: 10);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;

        // The panel sits at the bottom of the screen: speaker in the header, the line below, the button at the lower right.
        var panel = UiKit.Panel(root, "", new Vector2(1000, 520), closable: false);
        panel.Root.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 520));
        _panel = panel.Root;
        // Shrunk on a narrow window, it stays at the bottom.
        panel.Root.Parent!.Pivot = new Vector2(0.5f, 0);
        _speaker = panel.Title;
        _speaker.Alignment = Alignment.MiddleLeft;

        _line = UiKit.Label("Line", panel.Body, "", UiTheme.BodyText, UiTheme.Ink, alignment: Alignment.UpperLeft);
        _line.Wrap = true;
        _line.Rect.Inset(50, 50, 30, 170);

        var next = UiKit.Button(panel.Body, NextCaption, ButtonStyle.Go, name: "Next button");
        next.Rect.Place(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 36), new Vector2(340, UiTheme.ButtonHeight));
        NextButton = next.Button;
        NextButton.OnClick.AddListener(OnNextPressed);
        _caption = next.Label;

        UiKit.AnswerKeys(content, NextButton, closeButton: null);
    }
}

using System.Numerics;
using DialogSystem;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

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

    private static readonly Color Cream = Color.FromHex("#FFF7E8");
    private static readonly Color Shadow = new(0.25f, 0.2f, 0.1f, 0.22f);
    private static readonly Color Accent = Color.FromHex("#FF8A3D");
    private static readonly Color Go = Color.FromHex("#45C35A");
    private static readonly Color Ink = Color.FromHex("#4A3B2C");

    /// <summary>Seconds the reveal of one character takes.</summary>
    public float secondsPerCharacter = 0.03f;

    private RectTransform _panel = null!;
    private Text _speaker = null!;
    private Text _line = null!;
    private Text _caption = null!;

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
        var canvasObject = GameObject;
        canvasObject.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 10;

        var root = RectTransform.Create("Content", canvas.Rect.Transform);
        root.StretchToParent();
        content = root.GameObject;

        var panel = RectTransform.Create("Panel", root.Transform);
        Place(panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(1000, 520));
        _panel = panel;

        var shadow = Box("Shadow", panel, Shadow, 28);
        Place(shadow.Rect, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(10, 10));
        var face = Box("Face", panel, Cream, 24);
        face.Rect.StretchToParent();

        var header = Box("Header", face.Rect, Accent, 24);
        Place(header.Rect, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 110));
        var headerFoot = Box("Header foot", header.Rect, Accent);
        Place(headerFoot.Rect, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 30));
        _speaker = Label("Speaker", header.Rect, 50, Color.White, bold: true, Alignment.MiddleLeft);
        Place(_speaker.Rect, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(-80, 0));

        _line = Label("Line", face.Rect, 40, Ink, bold: false, Alignment.UpperLeft);
        _line.Wrap = true;
        Place(_line.Rect, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(-100, -300));

        var buttonFace = Box("Next button", face.Rect, Go, 26);
        Place(buttonFace.Rect, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 36), new Vector2(340, 110));
        NextButton = buttonFace.GameObject.AddComponent<Button>();
        NextButton.OnClick.AddListener(OnNextPressed);
        _caption = Label("Caption", buttonFace.Rect, 44, Color.White, bold: true, Alignment.MiddleCenter);
        _caption.Rect.StretchToParent();
        _caption.Content = NextCaption;
    }

    private static Image Box(string name, RectTransform parent, Color color, float radius = 0f)
    {
        var image = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    private static Text Label(string name, RectTransform parent, float size, Color color, bool bold, Alignment alignment)
    {
        var text = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        return text;
    }

    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = position;
    }
}

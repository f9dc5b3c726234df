using System.Globalization;
using Engine.Diagnostics;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.DeveloperUtilities;

/// <summary>
/// The in-game debug console: the newest lines of the log in a panel over the game, opened from the
/// developer tools and closed with its own button. It listens to the log from the moment it wakes.
/// </summary>
public sealed class DebugConsole : Component
{
    /// <summary>Lines kept and shown.</summary>
    public int capacity = 40;

    public GameObject? content;
    public Text? logText;
    public Button? closeButton;

    private readonly Queue<string> _lines = new();
    private bool _dirty;

    public IReadOnlyCollection<string> Lines => _lines;

    public bool IsShown => content is { ActiveSelf: true };

    public void Show()
    {
        content?.SetActive(true);
        _dirty = true;
    }

    public void Hide() => content?.SetActive(false);

    protected override void Awake()
    {
        Runtime.Log.MessageLogged += OnLogged;
        closeButton?.OnClick.AddListener(Hide);
    }

    protected override void OnDestroy() => Runtime.Log.MessageLogged -= OnLogged;

    protected override void LateUpdate()
    {
        if (!_dirty || logText is null || !IsShown) return;
        _dirty = false;
        logText.Content = string.Join('\n', _lines);
    }

    private void OnLogged(LogEntry entry)
    {
        string level = entry.Level switch
        {
            LogLevel.Warning => "W",
            LogLevel.Error => "E",
            LogLevel.Exception => "X",
            _ => "I",
        };
        _lines.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{entry.TimeUtc:HH:mm:ss} {level} {entry.Message}"));
        while (_lines.Count > Math.Max(1, capacity)) _lines.Dequeue();
        _dirty = true;
    }
}

/*
 * Slides clouds between their recorded shown positions and the screen's sides, while a background
 * and a label fade along. OnCreated records the shown x of the parts, which Show and
 * ShowImmediately aim for; hiding aims for x 0. Show and Hide run the same Move routine, which
 * starts its tweens together and calls back after a fixed wait. Draw layers the clouds over the
 * background and the label over both.
 */
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>
/// Clouds that slide in from both sides over a background; each part takes its own random time. A part's
/// horizontal position counts from its side's outer edge, so at 0 it waits just off the screen.
/// </summary>
public sealed class FaderCloudAnimation : BaseSceneFaderAnimation
{
    /// <summary>The shortest (x) and longest (y) slide, in seconds.</summary>
    public Vector2 minMaxMoveTime = new(0.4f, 0.7f);
    /// <summary>
    /// The first part's centre is at -1100 + 800 = -300 when shown and at -1100 when hidden.
    /// </summary>
    public List<FaderPart> leftParts = new()
    {
        new() { Shape = FaderShape.Circle, Size = new Vector2(1100f, 1100f), Anchor = new Vector2(-1100f, 0f), Position = new Vector2(800f, 500f), Color = Color.White },
        new() { Shape = FaderShape.Circle, Size = new Vector2(1200f, 1200f), Anchor = new Vector2(-1100f, 0f), Position = new Vector2(820f, -450f), Color = Color.White },
    };
    public List<FaderPart> rightParts = new()
    {
        new() { Shape = FaderShape.Circle, Size = new Vector2(1150f, 1150f), Anchor = new Vector2(1100f, 0f), Position = new Vector2(-800f, 100f), Color = Color.White },
    };
    public FaderPart bgImage = new() { Color = new Color(0.55f, 0.78f, 0.95f) };
    public FaderGroup loadingText = new();

    private readonly FaderPart _label = new() { Shape = FaderShape.Text, Text = "Loading", Position = new Vector2(0f, -660f), Color = new Color(0.2f, 0.3f, 0.45f), TextSize = 56f };
    private readonly Dictionary<FaderPart, float> _startX = new();
    private readonly Random _random = new();

    protected override void OnCreated()
    {
        // Must happen before anything moves a part, because hiding overwrites Position.X and the
        // shown x is then kept only here.
        foreach (var part in leftParts.Concat(rightParts)) _startX[part] = part.Position.X;
    }

    public override void Show(Action? callback) => StartRoutine(token => Move(true, callback, token));

    public override void Hide(Action? callback) => StartRoutine(token => Move(false, callback, token));

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        bgImage.Alpha = 1f;
        loadingText.Alpha = 1f;
        foreach (var part in Parts) SetX(part, StartX(part));
    }

    public override void HideImmediately()
    {
        bgImage.Alpha = 0f;
        loadingText.Alpha = 0f;
        foreach (var part in Parts) SetX(part, 0f);
    }

    public override void Draw(IOverlayPainter painter)
    {
        bgImage.Draw(painter);
        foreach (var part in Parts) part.Draw(painter);
        _label.Draw(painter, loadingText.Alpha);
    }

    private IEnumerable<FaderPart> Parts => leftParts.Concat(rightParts);

    private async Task Move(bool show, Action? callback, CancellationToken token)
    {
        // Needs x no greater than y in minMaxMoveTime, so that no slide outlasts this time, which
        // the fades and the final wait use.
        float longest = minMaxMoveTime.Y;
        float alpha = show ? 1f : 0f;
        KillTweens(bgImage);
        KillTweens(loadingText);
        TweenValue(bgImage, () => bgImage.Alpha, a => bgImage.Alpha = a, alpha, longest, Ease.Linear);
        TweenValue(loadingText, () => loadingText.Alpha, a => loadingText.Alpha = a, alpha, longest, Ease.Linear);
        foreach (var part in Parts)
        {
            var target = show ? StartX(part) : 0f;
            // With 0.4 and 0.7, a random 0.5 gives 0.4 + 0.5 × 0.3 = 0.55 seconds.
            float time = minMaxMoveTime.X + (float)_random.NextDouble() * (minMaxMoveTime.Y - minMaxMoveTime.X);
            KillTweens(part);
            TweenValue(part, () => part.Position.X, x => SetX(part, x), target, time, Ease.OutQuad);
        }
        await GameTask.Delay(longest, token);
        callback?.Invoke();
    }

    /// <summary>
    /// A part added after OnCreated has no entry and gets its current x, so a show leaves it where
    /// it stands.
    /// </summary>
    private float StartX(FaderPart part) => _startX.TryGetValue(part, out var x) ? x : part.Position.X;

    /// <summary>
    /// Position returns a copy of a struct, so x can't be set alone; y is carried over.
    /// </summary>
    private static void SetX(FaderPart part, float x) => part.Position = new Vector2(x, part.Position.Y);
}

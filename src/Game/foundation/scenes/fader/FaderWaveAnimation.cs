/*
 * Builds a stack of strips once at creation, then covers or uncovers the screen by changing how
 * much of each strip is filled. One number drives everything: 1 means full strips and an opaque
 * label, 0 means empty strips and an invisible one. Show and Hide animate towards it in the base
 * class's single routine, while the immediate forms stop the tweens and set it directly.
 */
using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>Horizontal strips stacked over the screen that fill from the left edge together.</summary>
public sealed class FaderWaveAnimation : BaseSceneFaderAnimation
{
    public List<FaderPart> wavePrefabs = new()
    {
        new() { Color = new Color(0.98f, 0.7f, 0.35f) },
        new() { Color = new Color(0.95f, 0.55f, 0.4f) },
    };
    public FaderGroup waveParrent = new();
    public float animationTime = 0.5f;
    public int waveCount = 6;
    public FaderPart loadingText = new() { Shape = FaderShape.Text, Text = "Loading", Position = new Vector2(0f, -660f), Color = Color.White, TextSize = 56f, Alpha = 0f };

    private readonly List<FaderPart> parts = new();

    public IReadOnlyList<FaderPart> Parts => parts;

    protected override void OnCreated()
    {
        // At least one strip is built, which also keeps the height division below from dividing by
        // zero. The count is read only here, so changing it after creation has no effect.
        int count = Math.Max(1, waveCount);
        float height = FaderPart.ReferenceHeight / count;
        for (int i = 0; i < count; i++)
        {
            // Each strip is a clone because its size, position and fill are its own; the remainder
            // cycles through the templates, so with two of them strips 0, 2 and 4 share a colour.
            var strip = (wavePrefabs.Count > 0 ? wavePrefabs[i % wavePrefabs.Count] : new FaderPart()).Clone();
            strip.Size = new Vector2(FaderPart.ReferenceWidth, height);
            // Strips run from top to bottom: with six, the first is centred 1/2 - 1/12 = 5/12 of
            // the reference height above the middle and the last 5/12 below it.
            strip.Position = new Vector2(0f, FaderPart.ReferenceHeight / 2f - (i + 0.5f) * height);
            strip.FillAmount = 0f;
            parts.Add(strip);
        }
    }

    public override void Show(Action? callback) => StartRoutine(token => Fill(1f, callback, token));

    public override void Hide(Action? callback) => StartRoutine(token => Fill(0f, callback, token));

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        SetAll(1f);
    }

    public override void HideImmediately() => SetAll(0f);

    public override void Draw(IOverlayPainter painter)
    {
        foreach (var strip in parts) strip.Draw(painter, waveParrent.Alpha);
        loadingText.Draw(painter);
    }

    private async Task Fill(float target, Action? callback, CancellationToken token)
    {
        foreach (var strip in parts)
        {
            KillTweens(strip);
            // Starts from the current fill, so a Hide that interrupts a Show at 0.4 runs from 0.4
            // down to 0, still over the full animation time.
            TweenValue(strip, () => strip.FillAmount, f => strip.FillAmount = f, target, animationTime, Ease.Linear);
        }
        KillTweens(loadingText);
        TweenValue(loadingText, () => loadingText.Alpha, a => loadingText.Alpha = a, target, animationTime, Ease.Linear);
        await GameTask.Delay(animationTime, token);
        callback?.Invoke();
    }

    private void SetAll(float value)
    {
        foreach (var strip in parts)
        {
            KillTweens(strip);
            strip.FillAmount = value;
        }
        KillTweens(loadingText);
        loadingText.Alpha = value;
    }
}

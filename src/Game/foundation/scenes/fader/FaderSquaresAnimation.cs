using System.Numerics;
using Engine.Async;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Ravnix.SceneFader;

/// <summary>
/// A screen of square tiles that fade in (or out) a few at a time; the order of the tiles is what the
/// two variants differ in. The callback runs as soon as the last tile's fade has started.
/// </summary>
public abstract class FaderSquaresAnimation : BaseSceneFaderAnimation
{
    public List<FaderPart> horizontalPartPrefabs = new()
    {
        new() { Color = new Color(0.13f, 0.16f, 0.26f) },
        new() { Color = new Color(0.16f, 0.2f, 0.32f) },
    };
    public FaderPart verticalPartPrefab = new() { Color = new Color(0.13f, 0.16f, 0.26f) };
    public FaderGroup partParrent = new();
    /// <summary>The share of the tiles started per frame.</summary>
    public float partsPerIterationCoef = 0.05f;
    /// <summary>Tiles per row.</summary>
    public float partCountCoef = 8f;
    public FaderPart loadingText = new() { Shape = FaderShape.Text, Text = "Loading", Position = new Vector2(0f, -660f), Color = Color.White, TextSize = 56f, Alpha = 0f };

    protected List<FaderPart> parts = new();
    protected int partsPerIteration = 1;

    public IReadOnlyList<FaderPart> Parts => parts;

    protected override void OnCreated()
    {
        int columns = Math.Max(1, (int)MathF.Round(partCountCoef));
        float aspect = Runtime.Platform.ScreenHeight / (float)Math.Max(1, Runtime.Platform.ScreenWidth);
        int rows = Math.Max(1, (int)MathF.Ceiling(columns * aspect));
        var size = new Vector2(FaderPart.ReferenceWidth / columns, FaderPart.ReferenceHeight / rows);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                var template = horizontalPartPrefabs.Count > 0 ? horizontalPartPrefabs[(r + c) % horizontalPartPrefabs.Count] : verticalPartPrefab;
                var tile = template.Clone();
                tile.Size = size;
                tile.Position = new Vector2(-FaderPart.ReferenceWidth / 2f + (c + 0.5f) * size.X, FaderPart.ReferenceHeight / 2f - (r + 0.5f) * size.Y);
                tile.Alpha = 0f;
                parts.Add(tile);
            }
        partsPerIteration = Math.Max(1, (int)(parts.Count * partsPerIterationCoef));
    }

    public override void Show(Action? callback) => StartRoutine(token => FadeTiles(1f, callback, token));

    public override void Hide(Action? callback) => StartRoutine(token => FadeTiles(0f, callback, token));

    public override void ShowImmediately()
    {
        GameObject.SetActive(true);
        SetAll(1f);
    }

    public override void HideImmediately() => SetAll(0f);

    public override void Draw(IOverlayPainter painter)
    {
        foreach (var tile in parts) tile.Draw(painter, partParrent.Alpha);
        loadingText.Draw(painter);
    }

    /// <summary>Puts the tiles in the order they fade.</summary>
    protected abstract void OrderParts(List<FaderPart> tiles, Random random);

    private async Task FadeTiles(float alpha, Action? callback, CancellationToken token)
    {
        OrderParts(parts, new Random());
        KillTweens(loadingText);
        TweenValue(loadingText, () => loadingText.Alpha, a => loadingText.Alpha = a, alpha, 0.3f, Ease.Linear);
        for (int i = 0; i < parts.Count; i++)
        {
            var tile = parts[i];
            KillTweens(tile);
            TweenValue(tile, () => tile.Alpha, a => tile.Alpha = a, alpha, 0.1f, Ease.Linear);
            if ((i + 1) % partsPerIteration == 0 && i + 1 < parts.Count) await GameTask.NextFrame(token);
        }
        callback?.Invoke();
    }

    private void SetAll(float alpha)
    {
        KillTweens(loadingText);
        loadingText.Alpha = alpha;
        foreach (var tile in parts)
        {
            KillTweens(tile);
            tile.Alpha = alpha;
        }
    }
}

/// <summary>The tiles fade in a random order.</summary>
public sealed class FaderRandomSquareAnimation : FaderSquaresAnimation
{
    protected override void OrderParts(List<FaderPart> tiles, Random random) => tiles.Shuffle();
}

/// <summary>The tiles fade by their distance from a random point of the screen, so the fade spreads as a wave.</summary>
public sealed class FaderWaveSquareAnimation : FaderSquaresAnimation
{
    protected override void OrderParts(List<FaderPart> tiles, Random random)
    {
        var origin = new Vector2(
            ((float)random.NextDouble() - 0.5f) * FaderPart.ReferenceWidth,
            ((float)random.NextDouble() - 0.5f) * FaderPart.ReferenceHeight);
        tiles.Sort((a, b) => Vector2.DistanceSquared(a.Position, origin).CompareTo(Vector2.DistanceSquared(b.Position, origin)));
    }
}

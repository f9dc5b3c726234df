using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Units;

/// <summary>A dozing unit's "z z z": small letters that rise, drift and shrink over its head, one after another.</summary>
public sealed class SleepEffect : Component
{
    private static readonly Material Letters = new("SleepZ", new Color(0.55f, 0.7f, 1f));
    private readonly List<Transform> _letters = new();
    private float _time;

    public const float Period = 2.4f;

    public static SleepEffect Build(Transform parent, Vector3 localPosition, int count = 3)
    {
        var go = new GameObject(parent.GameObject.Runtime, "Sleep", parent);
        go.Transform.LocalPosition = localPosition;
        var effect = go.AddComponent<SleepEffect>();
        for (int i = 0; i < count; i++)
        {
            var letter = new GameObject(go.Runtime, "Z", go.Transform).AddComponent<MeshRenderer>();
            letter.Mesh = FigureMeshes.SleepZ;
            letter.Material = Letters;
            effect._letters.Add(letter.Transform);
        }
        effect.Place();
        return effect;
    }

    protected override void LateUpdate()
    {
        _time = (_time + Time.DeltaTime) % Period;
        Place();
        // The letters turn their face to the camera, so they read as letters from any side.
        if (Camera.MainOf(Runtime) is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    private void Place()
    {
        for (int i = 0; i < _letters.Count; i++)
        {
            float t = (_time / Period + (float)i / _letters.Count) % 1f;
            _letters[i].LocalPosition = new Vector3(0.35f * t + 0.08f * MathF.Sin(t * MathF.Tau), 0.9f * t, 0f);
            _letters[i].LocalScale = Vector3.One * (1.1f + 0.9f * t) * (t < 0.85f ? 1f : (1f - t) / 0.15f);
        }
    }
}

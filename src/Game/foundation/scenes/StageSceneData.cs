using System.Numerics;
using Engine.Core;

namespace Ravnix.SceneLoading;

/// <summary>The layout of the stage scene, the asset "Scenes/Stage".</summary>
public sealed class StageSceneData
{
    public const string Path = "Scenes/Stage";

    public float[] groundSize = [80f, 80f];
    public Color groundColor = new(0.52f, 0.74f, 0.42f);
    public Color skyColor = new(0.62f, 0.80f, 0.93f);
    public Color ambientLight = new(0.46f, 0.52f, 0.66f);
    public Color ambientGroundColor = new(0.34f, 0.35f, 0.36f);
    public Color sunColor = new(1f, 0.92f, 0.78f);
    public float sunIntensity = 0.72f;
    public float[] sunDirection = [-0.35f, -1f, 0.75f];
    public float fieldOfView = 40f;

    /// <summary>Haze over the far town, drawn where the quality level allows effects and the camera keeps a depth texture.</summary>
    public bool fog;
    public Color fogColor = new(0.84f, 0.92f, 0.98f);
    public float fogStartDistance = 30f;
    public float fogEndDistance = 90f;
    internal static Vector3 ToVector(float[] values) =>
        new(values.ElementAtOrDefault(0), values.ElementAtOrDefault(1), values.ElementAtOrDefault(2));
}

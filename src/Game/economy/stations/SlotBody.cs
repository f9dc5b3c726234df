using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;

namespace Stations;

/// <summary>
/// The look of one service slot: the built body once the slot is open, the locked body and its lock icon
/// until then. It starts locked; opening it shows the built body with a little shake of its scale.
/// </summary>
public sealed class SlotBody : Component
{
    public GameObject? bodyBuilded;
    public GameObject? bodyDestructed;
    public GameObject? lockCanvasTransform;

    private CameraController? _cameraController;

    [Inject]
    public void Construct(CameraController cameraController) => _cameraController = cameraController;

    protected override void Awake() => ShowLocked();

    public void SetAsBuilded()
    {
        bodyBuilded?.SetActive(true);
        bodyDestructed?.SetActive(false);
        lockCanvasTransform?.SetActive(false);
        if (bodyBuilded is null) return;
        var body = bodyBuilded.Transform;
        body.KillTweens();
        body.LocalScale = Vector3.One;
        body.ShakeScale(0.5f, 0.5f, 10, 90f, fadeOut: true).OnComplete(() => body.LocalScale = Vector3.One);
    }

    public void SetAsDestructed() => ShowLocked();

    private void ShowLocked()
    {
        bodyBuilded?.SetActive(false);
        bodyDestructed?.SetActive(true);
        lockCanvasTransform?.SetActive(true);
    }
}

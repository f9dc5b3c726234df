using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using NumberConverterSystem;

namespace Ravnix.UI;

/// <summary>The balance of one resource as short text ("12.5k"), refreshed on every change of the balances.</summary>
public sealed class ResourceUI : BaseUIBehaviour
{
    public Text? countText;
    public Resource resource;

    [Inject] private ResourcesDataController _resourcesDataController = null!;

    public override void Init()
    {
        base.Init();
        OnResourceChange();
        // Subscribed once, when the counter starts, not while enabled: a hidden screen's counter stays current.
        _resourcesDataController.OnResourceChange += OnResourceChange;
    }

    protected override void OnDestroy()
    {
        if (_resourcesDataController is not null) _resourcesDataController.OnResourceChange -= OnResourceChange;
    }

    public void OnResourceChange() => SetCountText(_resourcesDataController.GetCount(resource));

    public void SetCountText(double value)
    {
        if (countText is not null) countText.Content = NumberConverter.Format(value);
    }
}

/// <summary>A counter's pulse and light sweep whenever its balance rises; a balance that falls or stays gives none.</summary>
public sealed class ResourcePulseUI : Component, ICounterPulse
{
    public Resource resource;
    public Transform[] pulseObjects = [];
    public Vector2 pulseMinMax = new(1f, 1.25f);
    public float pulseDuration = 0.5f;
    public GlowAnimation? glowAnimation;

    [Inject] private ResourcesDataController _resourcesDataController = null!;

    private double previousCoinsCount;
    private Sequence? sequence;

    /// <summary>How many pulses have started.</summary>
    public int PulseCount { get; private set; }

    protected override void OnEnable() => _resourcesDataController.OnResourceChange += OnResourceChange;

    protected override void OnDisable() => _resourcesDataController.OnResourceChange -= OnResourceChange;

    protected override void Start() => previousCoinsCount = _resourcesDataController.GetCount(resource);

    public void OnResourceChange()
    {
        double count = _resourcesDataController.GetCount(resource);
        if (count > previousCoinsCount)
        {
            Shake();
            glowAnimation?.Play();
        }
        previousCoinsCount = count;
    }

    public void Shake()
    {
        PulseCount++;
        sequence?.Kill();
        var s = Tweens.Sequence();
        foreach (var t in pulseObjects)
        {
            t.LocalScale = new Vector3(pulseMinMax.X);
            s.Join(t.TweenScale(pulseMinMax.Y, pulseDuration).SetEase(Ease.OutElastic));
        }
        sequence = s;
    }
}

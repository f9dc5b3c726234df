using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Pooling;
using Ravnix.Modules.AssetProvider;

namespace ParticlesSystem;

/// <summary>
/// Every one-shot effect of the stage, played from one pool. When it wakes (injected) it loads the effect
/// templates of the "Particles" folder and makes ten instances of each, so ordinary play creates nothing;
/// a request finds the first free instance of its kind in creation order, or makes one more. The pool
/// only grows for the life of the scene.
/// </summary>
public sealed class ParticlePool : Component
{
    public const int PrewarmCount = 10;

    /// <summary>The parent of every instance; the pool's own object when none is set.</summary>
    public Transform? particlesContainer;

    private readonly List<ParticleObject> _particlesPrefabs = new();
    private readonly List<ParticleObject> _particlesPool = new();
    private Transform? _prototypeHolder;

    [Inject] private IAssetProvider _assetProvider = null!;
    [Inject] private DiContainer _diContainer = null!;

    /// <summary>Every instance made so far, in creation order.</summary>
    public IReadOnlyList<ParticleObject> Instances => _particlesPool;

    public void PlayParticle(Vector3 position, ParticleType particleType)
    {
        var particle = GetFreeParticle(particleType);
        if (particle is null) return;
        particle.Transform.Position = position;
        particle.Play(null);
    }

    public void PlayParticle(Vector3 position, ParticleType particleType, float duration)
    {
        var particle = GetFreeParticle(particleType);
        if (particle is null) return;
        particle.SetDuration(duration);
        particle.Transform.Position = position;
        particle.Play(null);
    }

    public void PlayProjectaile(ParticleType particleType, Vector3 origin, Vector3 target, float jumpPower, Action? callback)
    {
        var particle = GetFreeParticle(particleType);
        if (particle is null) return;
        particle.Transform.KillTweens();
        particle.Transform.Position = origin;
        particle.Transform.TweenJump(target, jumpPower, 1, MathF.Max(0.01f, particle.GetDuration - 0.2f));
        particle.Play(callback);
    }

    /// <summary>The first instance of that kind that is not busy, in creation order; else a new one.</summary>
    public ParticleObject? GetFreeParticle(ParticleType particleType)
    {
        foreach (var particle in _particlesPool)
            if (particle.Type == particleType && !particle.IsBusy && !particle.IsDestroyed) return particle;
        return CreateParticle(particleType);
    }

    /// <summary>A new instance of the first template of that kind, inactive and free; null when the folder has no such template.</summary>
    public ParticleObject? CreateParticle(ParticleType particleType)
    {
        var prefab = _particlesPrefabs.Find(p => p.Type == particleType);
        if (prefab is null)
        {
            Runtime.Log.Warning($"ParticlePool: no effect template of kind {particleType}.");
            return null;
        }
        var template = prefab.GetComponent<TemplatePrototype>()!.Template;
        var particle = _diContainer.InstantiateTemplate<ParticleObject>(template, particlesContainer ?? Transform);
        _particlesPool.Add(particle);
        return particle;
    }

    protected override void Awake()
    {
        var holder = new GameObject(Runtime, "[Particle templates]", Transform);
        holder.SetActive(false);
        _prototypeHolder = holder.Transform;
        foreach (var template in _assetProvider.LoadAll<Template>(AssetPath.Particles))
        {
            var prototype = TemplatePrototype.Create<ParticleObject>(template, _prototypeHolder);
            _particlesPrefabs.Add(prototype);
        }
        foreach (var prefab in _particlesPrefabs)
            for (int i = 0; i < PrewarmCount; i++) CreateParticle(prefab.Type);
    }
}

/// <summary>Binds the scene's particle pool as its one instance.</summary>
public sealed class ParticlePoolInstaller : Installer
{
    public ParticlePool? _particlePool;

    public override void InstallBindings() =>
        Container.Bind<ParticlePool>().FromInstance(Installers.SceneInstances.Required(_particlePool, this));
}

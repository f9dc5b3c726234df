using Engine.Core;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;

namespace Units.Transport;

/// <summary>The base of every vehicle body template.</summary>
public abstract class VehicleSkin : Component
{
}

/// <summary>A car body: its motion wrapper and, when it has one, a random body mesh.</summary>
public sealed class CarSkin : VehicleSkin
{
    public CarAnimations? Animations { get; set; }
    public RandomMeshSkin? skin;

    public RandomMeshSkin? Skin => skin;

    public void Initialize(VehicleSpeed vehicleSpeed)
    {
        skin?.ChangeSkin();
        Animations?.Initialize(vehicleSpeed);
    }
}

/// <summary>A horse: its motion wrapper and a random coat.</summary>
public sealed class Horse : VehicleSkin
{
    public HorseAnimations? Animations { get; set; }
    public RandomMaterialSkin? skin;

    public void Initialize(VehicleSpeed vehicleSpeed)
    {
        skin?.ChangeSkin();
        Animations?.Initialize(vehicleSpeed);
    }
}

/// <summary>A wagon or carriage: its wheels spin with the vehicle; its animation runs at the vehicle's speed.</summary>
public sealed class Wagon : VehicleSkin
{
    private const float SpeedMultiplierRate = 25f;

    public UnitAnimator? animator;
    public RandomMaterialSkin? skin;
    public List<VehicleWheel> wheels = new();
    private VehicleSpeed? _vehicleSpeed;
    private readonly int speedMultiplierKey = VehicleAnimationKeys.SpeedMultiplier;

    public void Initialize(VehicleSpeed vehicleSpeed)
    {
        _vehicleSpeed = vehicleSpeed;
        foreach (var wheel in wheels) wheel.Initialize(vehicleSpeed);
        skin?.ChangeSkin();
    }

    protected override void Update()
    {
        if (animator is null || _vehicleSpeed is null) return;
        float value = animator.GetFloat(speedMultiplierKey);
        animator.SetFloat(speedMultiplierKey, CarAnimations.Approach(value, _vehicleSpeed.Speed, Time.DeltaTime * SpeedMultiplierRate));
    }
}

/// <summary>
/// The body templates a vehicle kind draws from, handed out in strict rotation: the first call gives
/// the second entry. The rotation lives in the shared asset, so every vehicle using it shares it.
/// </summary>
public sealed class SkinsConfig
{
    public List<SkinTemplate> skins = new();
    private int skinIndex;

    public int SkinIndex => skinIndex;

    /// <summary>The next template in rotation when its body is a <typeparamref name="T"/>, else none.</summary>
    public Template? GetRandomSkin<T>() where T : VehicleSkin
    {
        if (skins.Count == 0) return null;
        skinIndex++;
        if (skinIndex >= skins.Count) skinIndex = 0;
        var entry = skins[skinIndex];
        return typeof(T).IsAssignableFrom(entry.SkinType) ? entry.Template : null;
    }
}

/// <summary>A body template and the class of the body it builds.</summary>
public sealed record SkinTemplate(Type SkinType, Template Template);

/// <summary>Swaps its vehicle's body for the next one of its config at every showing.</summary>
public sealed class SkinLoader : Component
{
    public SkinsConfig? skinsConfig;
    private VehicleSkin? _currentSkin;
    [Inject] private DiContainer? _diContainer = null;

    public VehicleSkin? CurrentSkin => _currentSkin;

    public T? LoadSkin<T>() where T : VehicleSkin
    {
        if (_currentSkin is not null)
        {
            GameObject.Destroy(_currentSkin.GameObject);
            _currentSkin.GameObject.SetActive(false);
            _currentSkin = null;
        }
        var template = skinsConfig?.GetRandomSkin<T>();
        if (template is null) return null;
        var body = _diContainer is not null ? _diContainer.InstantiateTemplate(template, Transform) : template.Instantiate(Transform);
        _currentSkin = body.GetComponent<VehicleSkin>();
        return _currentSkin as T;
    }
}

/// <summary>Draws a random body mesh for its renderer from its list.</summary>
public sealed class RandomMeshSkin : Component
{
    public MeshRenderer? skinnedMeshRenderer;
    public int changeMeshIndex = 1;
    public List<Mesh> meshes = new();

    public Random Random { get; set; } = Random.Shared;

    public void ChangeSkin()
    {
        if (meshes.Count == 0 || skinnedMeshRenderer is null) return;
        skinnedMeshRenderer.Mesh = meshes[Random.Next(meshes.Count)];
    }

    /// <summary>A random mesh other than the one at <see cref="changeMeshIndex"/> (which gives way to the one after it).</summary>
    public void ChangeSkinToNew()
    {
        if (meshes.Count == 0 || skinnedMeshRenderer is null) return;
        int i = Random.Next(meshes.Count);
        if (i == changeMeshIndex) i = (i + 1) % meshes.Count;
        skinnedMeshRenderer.Mesh = meshes[i];
    }
}

/// <summary>Puts one random material of its list into one material slot of each of its renderers.</summary>
public sealed class RandomMaterialSkin : Component
{
    public MeshRenderer[] meshRenderers = [];
    public int changeMaterialIndex = 1;
    public List<Material> materials = new();

    public Random Random { get; set; } = Random.Shared;

    public void ChangeSkin()
    {
        if (materials.Count == 0) return;
        var material = materials[Random.Next(materials.Count)];
        foreach (var renderer in meshRenderers)
        {
            var list = renderer.Materials;
            if (changeMaterialIndex < 0 || changeMaterialIndex >= list.Length) continue;
            list[changeMaterialIndex] = material;
            renderer.Materials = list;
        }
    }
}

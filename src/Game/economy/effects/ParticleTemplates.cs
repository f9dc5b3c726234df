/*
 * Builds the particle effects of the game as object trees in code and hands them to the content
 * loader as templates. Registration walks the effect kinds and stores, under each kind's path, a
 * template that carries a delegate, so the tree for a kind is assembled only when that delegate
 * runs. Assembly creates the root, its turned effect child and the main emitter, then a switch
 * tunes them for the kind. Each case starts with a shared burst or stream preset and overrides
 * single settings afterwards, so the preset call has to stay first.
 */
using System.Numerics;
using Engine.Content;
using Engine.Core;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace ParticlesSystem;

/// <summary>
/// The effect templates of the "Particles" folder, one per played kind, built in code and registered with the
/// content: coins bursting from a collected bank, hoof dust, puffs, hay bits, the flying worker box, the
/// building dust cloud, paint spray and its closing sparkles. Each template's root holds the
/// <see cref="ParticleObject"/>; its "Effect" child holds the main emitter, and any further emitters under
/// it play along.
/// </summary>
public static class ParticleTemplates
{
    /// <summary>Registers every effect template under the particles folder (a second call replaces them).</summary>
    public static void Register(IContentLoader content)
    {
        foreach (var kind in Enum.GetValues<ParticleType>())
        {
            // None is the enum's zero value and has no case in Configure, so registering it would
            // add a path leading to an untuned emitter.
            if (kind == ParticleType.None) continue;
            content.RegisterTemplate(PathOf(kind), Create(kind));
        }
    }

    /// <summary>
    /// The enum member's name is the last part of the path, as in "/Step", and also names the
    /// template and its root. Renaming a member therefore changes the key its effect is registered
    /// under.
    /// </summary>
    public static string PathOf(ParticleType kind) => AssetPath.Particles + "/" + kind;

    /// <summary>
    /// The lambda captures the kind and receives the parent from whoever runs it; nothing is built
    /// at this point.
    /// </summary>
    public static Template Create(ParticleType kind) => new(kind.ToString(), parent => Build(kind, parent));

    /// <summary>
    /// A pitch of -90 degrees carries local +z onto +y, so whatever leaves the effect along its
    /// forward axis rises while the root stands upright.
    /// </summary>
    private static readonly Quaternion Upward = Rotation.Euler(-90f, 0f, 0f);

    private static GameObject Build(ParticleType kind, Transform? parent)
    {
        // Without a parent the root is made from its name alone; with one it joins the parent's
        // runtime and hangs below it. The children created later take their runtime from the root
        // or the effect, which keeps the whole tree in one runtime.
        var root = parent is null ? new GameObject(kind.ToString()) : new GameObject(parent.GameObject.Runtime, kind.ToString(), parent);
        var particle = root.AddComponent<ParticleObject>();
        particle.particleType = kind;
        var effect = new GameObject(root.Runtime, "Effect", root.Transform);
        // The turn sits on the child, not the root, so the root's own rotation stays free for
        // placing the effect. Everything below the effect inherits it, including extra emitters
        // and the worker box.
        effect.Transform.LocalRotation = Upward;
        var main = effect.AddComponent<ParticleEmitter>();
        // Only the main emitter is referenced here. Further emitters are tied to it solely by
        // their place in the hierarchy.
        particle.particleEffect = main;
        Configure(kind, main, effect);
        return root;
    }

    /// <summary>
    /// Applies the look of one kind to an emitter fresh from Build. A kind without a case passes
    /// through unchanged, so a new enum member needs its own case here.
    /// </summary>
    private static void Configure(ParticleType kind, ParticleEmitter main, GameObject effect)
    {
        switch (kind)
        {
            case ParticleType.ClaimMoney:
                Burst(main, 1.2f, 16, ParticleTextures.Coin, Color.White);
                // The shape itself is not set in this case, so the angle works on the emitter's
                // default shape; the sphere cases replace that shape explicitly.
                main.ShapeAngle = 35f;
                main.StartSpeed = new FloatRange(5.5f, 9f);
                main.GravityModifier = 1.5f;
                main.StartLifetime = new FloatRange(0.8f, 1.15f);
                main.StartSize = new FloatRange(0.45f, 0.6f);
                main.ColorOverLifetime = new(Color.White, Color.White.WithAlpha(0.6f));
                var glint = Extra(effect, "Glints");
                Burst(glint, 1.2f, 10, ParticleTextures.Sparkle, new Color(1f, 0.95f, 0.55f));
                glint.Shape = EmitterShape.Sphere;
                glint.ShapeRadius = 0.6f;
                glint.StartSpeed = new FloatRange(1.5f, 3f);
                glint.StartLifetime = new FloatRange(0.4f, 0.7f);
                glint.StartSize = new FloatRange(0.25f, 0.4f);
                // Glints vanish by shrinking to zero size, so they need no colour fade.
                glint.SizeOverLifetime = new(1f, 0f);
                break;
            case ParticleType.Step:
                Burst(main, 0.6f, 6, ParticleTextures.SoftDisc, new Color(0.80f, 0.68f, 0.50f, 0.85f));
                main.ShapeAngle = 70f;
                main.ShapeRadius = 0.2f;
                main.StartSpeed = new FloatRange(0.5f, 1.2f);
                main.StartLifetime = new FloatRange(0.35f, 0.55f);
                main.StartSize = new FloatRange(0.25f, 0.35f);
                main.SizeOverLifetime = new(1f, 2.2f);
                // The dust tint lives in the start colour, while this ramp carries only the fade
                // from opaque white to clear.
                main.ColorOverLifetime = new(Color.White, Color.Clear);
                break;
            case ParticleType.PuffDriver:
                Burst(main, 0.55f, 12, ParticleTextures.SoftDisc, new Color(1f, 1f, 1f, 0.9f));
                main.Shape = EmitterShape.Sphere;
                main.ShapeRadius = 0.3f;
                main.StartSpeed = new FloatRange(1f, 2.2f);
                main.StartLifetime = new FloatRange(0.35f, 0.5f);
                main.StartSize = new FloatRange(0.4f, 0.55f);
                main.SizeOverLifetime = new(1f, 2f);
                main.ColorOverLifetime = new(Color.White, Color.Clear);
                break;
            case ParticleType.PuffInvestor:
                Burst(main, 0.7f, 16, ParticleTextures.SoftDisc, new Color(0.80f, 0.66f, 1f, 0.9f));
                main.Shape = EmitterShape.Sphere;
                main.ShapeRadius = 0.5f;
                main.StartSpeed = new FloatRange(1.5f, 3f);
                main.StartLifetime = new FloatRange(0.45f, 0.65f);
                main.StartSize = new FloatRange(0.6f, 0.9f);
                main.SizeOverLifetime = new(1f, 2f);
                main.ColorOverLifetime = new(Color.White, Color.Clear);
                var stars = Extra(effect, "Stars");
                Burst(stars, 0.7f, 10, ParticleTextures.Sparkle, new Color(1f, 0.92f, 0.6f));
                stars.Shape = EmitterShape.Sphere;
                stars.ShapeRadius = 0.8f;
                stars.StartSpeed = new FloatRange(2f, 3.5f);
                stars.StartLifetime = new FloatRange(0.4f, 0.6f);
                stars.StartSize = new FloatRange(0.3f, 0.45f);
                stars.SizeOverLifetime = new(1f, 0f);
                break;
            case ParticleType.HorseEat:
                // At 14 particles a second, each living 0.4 to 0.6 seconds, about 7 bits are in
                // the air at once.
                Stream(main, 2f, 14f, ParticleTextures.SoftDisc, new Color(0.76f, 0.82f, 0.32f));
                main.ShapeAngle = 40f;
                main.ShapeRadius = 0.25f;
                main.StartSpeed = new FloatRange(1.2f, 2f);
                main.GravityModifier = 0.9f;
                main.StartLifetime = new FloatRange(0.4f, 0.6f);
                main.StartSize = new FloatRange(0.1f, 0.16f);
                break;
            case ParticleType.ProjectileNewPurchase:
                Stream(main, 1f, 45f, ParticleTextures.Sparkle, new Color(1f, 0.9f, 0.45f));
                // Must follow Stream, which switches looping on. With it off, the trail ends after
                // its 1 second, having let out about 45 sparkles.
                main.Looping = false;
                main.Shape = EmitterShape.Sphere;
                main.ShapeRadius = 0.3f;
                main.StartSpeed = new FloatRange(0.2f, 0.8f);
                main.StartLifetime = new FloatRange(0.3f, 0.45f);
                main.StartSize = new FloatRange(0.25f, 0.4f);
                main.SizeOverLifetime = new(1f, 0f);
                // The box itself rides along at the head of the trail.
                var box = new GameObject(effect.Runtime, "Box", effect.Transform).AddComponent<MeshRenderer>();
                box.Mesh = PrimitiveMesh.Box(new Vector3(0.7f));
                box.Material = new Material("WorkerBox", Color.FromHex("#C98A4B"));
                var band = new GameObject(effect.Runtime, "Band", box.Transform).AddComponent<MeshRenderer>();
                // The band is 0.04 wider than the 0.7 box, so it stands out 0.02 on each side and
                // does not share a surface with it. Its thin local y axis is laid level by the
                // effect's turn, so the strip runs over the top and bottom of the box.
                band.Mesh = PrimitiveMesh.Box(new Vector3(0.74f, 0.16f, 0.74f));
                band.Material = new Material("WorkerBoxBand", Color.FromHex("#E84A4A"));
                break;
            case ParticleType.BuildingStation:
                Burst(main, 1.4f, 30, ParticleTextures.SoftDisc, new Color(0.86f, 0.78f, 0.64f, 0.9f));
                main.Shape = EmitterShape.Sphere;
                main.ShapeRadius = 2f;
                main.StartSpeed = new FloatRange(1.5f, 3.5f);
                main.StartLifetime = new FloatRange(0.8f, 1.3f);
                main.StartSize = new FloatRange(0.9f, 1.4f);
                main.SizeOverLifetime = new(1f, 2.2f);
                main.ColorOverLifetime = new(Color.White, Color.Clear);
                var bits = Extra(effect, "Debris");
                // Debris is given no texture, only a colour.
                Burst(bits, 1.4f, 16, null, new Color(0.62f, 0.48f, 0.34f));
                bits.ShapeAngle = 45f;
                bits.ShapeRadius = 1.5f;
                bits.StartSpeed = new FloatRange(4f, 7f);
                bits.GravityModifier = 1.4f;
                bits.StartLifetime = new FloatRange(0.7f, 1f);
                bits.StartSize = new FloatRange(0.15f, 0.25f);
                break;
            case ParticleType.CarPaint:
                Stream(main, 2f, 50f, ParticleTextures.SoftDisc, new Color(1f, 0.45f, 0.72f, 0.85f));
                main.ShapeAngle = 18f;
                main.ShapeRadius = 0.15f;
                main.StartSpeed = new FloatRange(3f, 4.5f);
                main.StartLifetime = new FloatRange(0.3f, 0.45f);
                main.StartSize = new FloatRange(0.18f, 0.26f);
                main.SizeOverLifetime = new(1f, 2.5f);
                main.ColorOverLifetime = new(Color.White, Color.Clear);
                break;
            case ParticleType.EndCarPaint:
                Burst(main, 0.8f, 18, ParticleTextures.Sparkle, new Color(0.75f, 1f, 1f));
                main.Shape = EmitterShape.Sphere;
                main.ShapeRadius = 1.2f;
                main.StartSpeed = new FloatRange(1f, 2.5f);
                main.StartLifetime = new FloatRange(0.45f, 0.75f);
                main.StartSize = new FloatRange(0.35f, 0.55f);
                main.SizeOverLifetime = new(1f, 0f);
                break;
        }
    }

    /// <summary>A one-cycle emitter that lets out <paramref name="count"/> particles at its start, when played (not on enabling).</summary>
    public static void Burst(ParticleEmitter emitter, float duration, int count, ITexture? texture, Color color)
    {
        // Playing is left to the effect's owner, so enabling the object emits nothing.
        emitter.PlayOnEnable = false;
        // In Configure each burst's duration slightly or clearly exceeds its longest particle
        // lifetime, such as 1.2 against 1.15 seconds for the coins. Keep that when raising a
        // lifetime, so the last particles fit inside the cycle.
        emitter.Duration = duration;
        emitter.RateOverTime = 0f;
        // The burst is added to the list, not put in place of earlier ones: calling this twice
        // with 16 would release 32 particles at time 0. The zero rate above makes the burst the
        // sole source.
        emitter.Bursts.Add(new ParticleBurst(0f, count));
        emitter.Texture = texture;
        emitter.StartColor = color;
    }

    /// <summary>An emitter that lets particles out steadily for as long as the effect plays.</summary>
    private static void Stream(ParticleEmitter emitter, float duration, float rate, ITexture? texture, Color color)
    {
        emitter.PlayOnEnable = false;
        emitter.Duration = duration;
        // While looping, the duration is just the length of one cycle, and emission goes on until
        // the effect is stopped.
        emitter.Looping = true;
        emitter.RateOverTime = rate;
        emitter.Texture = texture;
        emitter.StartColor = color;
    }

    /// <summary>
    /// Makes a further emitter below the effect object, where it shares the upward turn. It comes
    /// back untuned, so the caller applies a preset next.
    /// </summary>
    private static ParticleEmitter Extra(GameObject effect, string name)
    {
        var child = new GameObject(effect.Runtime, name, effect.Transform);
        return child.AddComponent<ParticleEmitter>();
    }
}

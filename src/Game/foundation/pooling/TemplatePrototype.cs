using Engine.Hosting;
using Engine.Scenes;

namespace Pooling;

/// <summary>
/// The object that stands for a template where a pool needs one to hand around: the template built
/// once, kept asleep under an inactive holder, with this marker on its root naming the template it
/// came from. Callers pass its component to <see cref="IPoolService.Spawn{T}(T)"/>; the pools make
/// their items from the template, never from the prototype itself.
/// </summary>
public sealed class TemplatePrototype : Component
{
    public Template Template { get; private set; } = null!;

    /// <summary>
    /// Builds the prototype of <paramref name="template"/> under <paramref name="holder"/>, or under the
    /// runtime's inactive holder in the persistent tree when none is given; its components never wake there.
    /// </summary>
    public static GameObject Create(Template template, Transform? holder = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        holder ??= Holder.Of(EngineRuntime.Current).Root.Transform;
        var root = template.Instantiate(holder);
        root.AddComponent(new TemplatePrototype { Template = template });
        return root;
    }

    /// <summary>The prototype's root component of type <typeparamref name="T"/>.</summary>
    public static T Create<T>(Template template, Transform? holder = null) where T : Component =>
        Create(template, holder).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template '{template.Name}' has no {typeof(T).Name} on its root.");

    private sealed class Holder
    {
        private Holder(EngineRuntime runtime)
        {
            Root = new GameObject(runtime, "[Template prototypes]");
            Root.SetActive(false);
            GameObject.DontDestroyOnLoad(Root);
        }

        public GameObject Root { get; }

        public static Holder Of(EngineRuntime runtime)
        {
            var holder = runtime.Services.GetOrAdd(runtime, static r => new Holder(r));
            return holder.Root.IsDestroyed ? Replace(runtime) : holder;
        }

        private static Holder Replace(EngineRuntime runtime)
        {
            var holder = new Holder(runtime);
            runtime.Services.Set(holder);
            return holder;
        }
    }
}

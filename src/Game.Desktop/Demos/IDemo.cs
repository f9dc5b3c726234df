using Engine.Hosting;

namespace Game.Desktop.Demos;

/// <summary>
/// A scene that shows one engine module on its own (--demo NAME). Every class implementing this
/// interface in this assembly is listed; add a file, nothing else.
/// </summary>
public interface IDemo
{
    /// <summary>The name after --demo.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>Builds the demo's objects in the runtime's active scene.</summary>
    void Build(EngineRuntime runtime);
}

/// <summary>What the command line says about a demo: its quality level (an index into the runtime's levels) and the bench's box count.</summary>
public sealed record DemoOptions(int? QualityLevel = null, int Boxes = 200);

public static class DemoCatalog
{
    public static IReadOnlyList<IDemo> All { get; } = typeof(IDemo).Assembly.GetTypes()
        .Where(t => typeof(IDemo).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
        .Select(t => (IDemo)Activator.CreateInstance(t)!)
        .OrderBy(d => d.Name, StringComparer.Ordinal)
        .ToArray();

    public static IDemo? Find(string name) => All.FirstOrDefault(d => d.Name == name);
}

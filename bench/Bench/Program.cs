namespace Bench;

/// <summary>Headless benchmarks of the engine and the game: `dotnet run -c Release --project bench/Bench -- NAME`.</summary>
public static class Program
{
    private static readonly Dictionary<string, (string Description, Func<string[], int> Run)> Benchmarks = new(StringComparer.Ordinal);

    public static int Main(string[] args)
    {
        foreach (var type in typeof(Program).Assembly.GetTypes())
            if (typeof(IBenchmark).IsAssignableFrom(type) && !type.IsInterface && !type.IsAbstract)
            {
                var b = (IBenchmark)Activator.CreateInstance(type)!;
                Benchmarks[b.Name] = (b.Description, b.Run);
            }

        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.WriteLine("Benchmarks:");
            foreach (var (name, (description, _)) in Benchmarks.OrderBy(p => p.Key, StringComparer.Ordinal))
                Console.WriteLine($"  {name,-12} {description}");
            return args.Length == 0 ? 0 : 2;
        }
        return bench.Run(args[1..]);
    }
}

/// <summary>One benchmark; every class implementing it is listed by name. Add a file, nothing else.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}

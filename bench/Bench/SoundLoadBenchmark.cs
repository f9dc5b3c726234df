using System.Diagnostics;
using System.Globalization;
using Engine.Content;
using Engine.Hosting;
using Ravnix.Systems.Sounds;

namespace Bench;

/// <summary>
/// The sound controller's set-up with the shipped content: mixer, tables, and every clip rendered from
/// the sound book before the first play. It runs once, while the first scene loads, so its length is
/// a pause before the game starts.
/// </summary>
public sealed class SoundLoadBenchmark : IBenchmark
{
    private const double TargetMs = 1500;

    public string Name => "sounds";
    public string Description => "sound controller set-up: every clip rendered at load (target < 1.5 s)";

    // Rendered clips stay for the rest of the process, so only the first set-up of a process renders: one run per process.
    public int Run(string[] args)
    {
        var runtime = new EngineRuntime();
        runtime.Services.Set<IContentLoader>(new ContentLoader(ContentLoader.DefaultRoot));
        var watch = Stopwatch.StartNew();
        SoundController.Initialize();
        double ms = watch.Elapsed.TotalMilliseconds;
        runtime.Quit();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"sound set-up: {ms:F0} ms on {Environment.ProcessorCount} cores (target < {TargetMs:F0} ms)"));
        return ms < TargetMs ? 0 : 1;
    }
}

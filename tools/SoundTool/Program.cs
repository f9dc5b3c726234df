using System.Globalization;
using Ravnix.Systems.Sounds.Synthesis;

// Renders the game's sound book to WAV files and prints what a listener would check first:
// length, peak and loudness, brightness, and for loops how smoothly the end runs into the start.
//
//   dotnet run --project tools/SoundTool -- [--out DIR] [--recipes FILE] [--float]
//
// Defaults: ./sounds-out and the sound book in src/Game/Resources (found from the current folder up).

string? Option(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
string recipes = Option("--recipes") ?? FindRecipes();
string output = Option("--out") ?? "sounds-out";
bool floatSamples = args.Contains("--float");

var book = SoundRecipeBook.Load(recipes);
var synthesizer = new Synthesizer(book.SampleRate);
Directory.CreateDirectory(output);

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"clip",-24} {"seconds",8} {"peak dB",8} {"rms dB",8} {"centroid",9} {"seam",6} {"render ms",9}"));
var recipesToRender = book.Sounds.Select(r => (Func<SynthesizedClip>)(() => synthesizer.Render(r)))
    .Concat(book.Music.Select(r => (Func<SynthesizedClip>)(() => synthesizer.RenderLoop(r))));
foreach (var render in recipesToRender)
{
    var watch = System.Diagnostics.Stopwatch.StartNew();
    var clip = render();
    double milliseconds = watch.Elapsed.TotalMilliseconds;
    WavWriter.Write(Path.Combine(output, clip.Name + ".wav"), clip, floatSamples);
    var s = clip.Samples;
    double peak = s.Max(x => Math.Abs(x));
    double rms = Math.Sqrt(s.Sum(x => (double)x * x) / s.Length);
    string seam = clip.Loop ? SeamRatio(s).ToString("0.00", CultureInfo.InvariantCulture) : "-";
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{clip.Name,-24} {clip.Length,8:0.000} {Db(peak),8:0.0} {Db(rms),8:0.0} {Centroid(s, clip.SampleRate),9:0} {seam,6} {milliseconds,9:0}"));
}
return 0;

static double Db(double x) => 20 * Math.Log10(Math.Max(x, 1e-9));

// The step from the last sample to the first, against the 99.9th percentile of the steps inside the
// loop: at or below 1 the join is no rougher than the music itself.
static double SeamRatio(float[] s)
{
    var steps = new double[s.Length - 1];
    for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
    Array.Sort(steps);
    double typical = steps[(int)(steps.Length * 0.999)];
    return Math.Abs(s[0] - s[^1]) / Math.Max(typical, 1e-9);
}

// Brightness: the mean frequency of zero crossings, a cheap stand-in for the spectral centroid.
static double Centroid(float[] s, int rate)
{
    int crossings = 0;
    for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) crossings++;
    return crossings / 2.0 / (s.Length / (double)rate);
}

static string FindRecipes()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
    {
        string candidate = Path.Combine(dir.FullName, "src", "Game", "Resources", SoundRecipeBook.ResourcePath);
        if (File.Exists(candidate)) return candidate;
    }
    throw new FileNotFoundException("No sound book found; pass its path.");
}

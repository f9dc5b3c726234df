using Engine.Diagnostics;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.SaveLoad;

/// <summary>
/// Feeds thousands of damaged copies of real save files to the loader (seeded, so a failure repeats):
/// flipped, cut, inserted, removed and repeated bytes, numbers set to extremes, and damaged Base64.
/// Loading must never throw, must give every id a record of its class, and must leave the other
/// records untouched.
/// </summary>
public class SaveFileFuzzTests
{
    private const int Cases = 3000;

    [Fact]
    public void Damaged_files_never_crash_the_loader_and_never_touch_the_other_records()
    {
        var formatter = new BinaryDataFormatter();
        var originals = SampleRecords.Played().ToDictionary(p => p.Key, p => formatter.Serialize(p.Value));
        var expected = SampleRecords.Played().ToDictionary(p => p.Key, p => SampleRecords.Dump(p.Value));
        var ids = originals.Keys.ToArray();
        var random = new Random(20250501);
        var log = new Logger();
        var files = new MemoryFileStreamer();
        int rejected = 0;

        for (int n = 0; n < Cases; n++)
        {
            var victim = ids[random.Next(ids.Length)];
            files.Files.Clear();
            foreach (var (id, text) in originals) files.Files["data/" + id + ".bin"] = text;
            files.Files["data/" + victim + ".bin"] = Mutate(originals[victim], random);
            var provider = new SaveDataProvider(log);
            var system = new SaveLoadSystem(new DataRegister(), formatter, files, new FilePathProvider(new PersistentDataFolder("data")), provider, log);

            system.Load();

            var fresh = new DataRegister().RegisterData();
            foreach (var (id, record) in provider.AllData)
            {
                Assert.IsType(fresh[id].GetType(), record);
                if (id != victim) Assert.Equal(expected[id], SampleRecords.Dump(record));
            }
            if (files.KeptAside.Remove("data/" + victim + ".bin")) rejected++;
            Assert.Empty(files.KeptAside);
        }

        // Most damage must be caught; some (a changed number inside a value) is a valid file of other values.
        Assert.InRange(rejected, Cases / 2, Cases);
    }

    private static string Mutate(string text, Random random)
    {
        if (random.Next(8) == 0)
        {
            // Damage the text itself: a character replaced, or the text cut.
            var chars = text.ToCharArray();
            if (random.Next(2) == 0) chars[random.Next(chars.Length)] = (char)random.Next(32, 127);
            else chars = chars[..random.Next(chars.Length)];
            return new string(chars);
        }

        var bytes = new List<byte>(Convert.FromBase64String(text));
        int at = random.Next(bytes.Count);
        switch (random.Next(7))
        {
            case 0:
                for (int i = random.Next(1, 5); i > 0; i--) bytes[random.Next(bytes.Count)] ^= (byte)(1 << random.Next(8));
                break;
            case 1:
                bytes.RemoveRange(at, bytes.Count - at);
                break;
            case 2:
                for (int i = random.Next(1, 9); i > 0; i--) bytes.Insert(at, (byte)random.Next(256));
                break;
            case 3:
                bytes.RemoveRange(at, Math.Min(random.Next(1, 17), bytes.Count - at));
                break;
            case 4:
                bytes.InsertRange(at, bytes.GetRange(at, Math.Min(random.Next(1, 33), bytes.Count - at)));
                break;
            case 5:
                {
                    // A length, count or id set to an extreme: the values that make careless readers allocate or loop.
                    int[] extremes = [0, -1, 1, 255, 256, int.MaxValue, int.MinValue, 1 << 20, (1 << 20) + 1];
                    var value = BitConverter.GetBytes(extremes[random.Next(extremes.Length)]);
                    for (int i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = value[i];
                    break;
                }
            default:
                bytes[at] = (byte)random.Next(18); // a record type byte: records appear where others belong
                break;
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    private sealed class MemoryFileStreamer : IDataFileStreamer
    {
        public Dictionary<string, string> Files { get; } = new();
        public HashSet<string> KeptAside { get; } = new();

        public void Write(string filePath, string data) => Files[filePath] = data;

        public string? Read(string filePath) => Files.GetValueOrDefault(filePath);

        public void Delete(string filePath) => Files.Remove(filePath);

        public string? KeepAside(string filePath)
        {
            if (!Files.Remove(filePath, out var text)) return null;
            Files[filePath + ".corrupt"] = text;
            KeptAside.Add(filePath);
            return filePath + ".corrupt";
        }
    }
}

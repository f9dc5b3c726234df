/*
 * Checks the save writer and reader against fixed hex fixtures and against the platform's own NRBF
 * decoder. Expected turns a fixture name into the record its bytes describe, and the theories
 * compare the two in both directions, so a fixture and its case in Expected have to change
 * together. Names in WrittenFixtures go through writer and reader, while the Legacy names go
 * through the reader only. The other tests pin object identity, list capacity and stored type
 * names, then send the records of SampleRecords.Played through the decoder and through a round
 * trip.
 */
using System.Formats.Nrbf;
using AdsManagment;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.SaveLoadSystem.Nrbf;
using Stations;

namespace Game.Tests.SaveLoad;

/// <summary>
/// The save file format against streams spelled by hand from the format's record layouts
/// (Fixtures/*.hex): our writer must produce them byte for byte, our reader must read them, and so
/// must System.Formats.Nrbf; streams laid out as other writers of the format laid them out must load.
/// </summary>
public class SaveFileFormatTests
{
    private readonly SaveGraphWriter _writer = new(SaveRecordTypes.Catalog);
    private readonly SaveGraphReader _reader = new(SaveRecordTypes.Catalog);

    /// <summary>
    /// Both theories draw on this list, so a name added here also obliges the writer to reproduce
    /// its bytes exactly. A layout that only has to load belongs in the InlineData rows of the
    /// reader test.
    /// </summary>
    public static TheoryData<string> WrittenFixtures => new() { "Progress.hex", "Settings.hex", "Buildings.hex", "Resources.hex", "AdsData.hex" };

    /// <summary>
    /// Builds the record anew on each call. A name without a case throws, so a forgotten entry
    /// fails its test instead of being compared with something unrelated.
    /// </summary>
    private static RootSaveData Expected(string fixture)
    {
        switch (fixture)
        {
            case "Progress.hex":
                return new ProgressData { Stage = 2, Level = 7, Stars = 3, IsCompleteIntro = true };
            case "Settings.hex":
                return new SettingsData { SoundVolume = 0.25f, MusicEnabled = false, QualitySettings = 1, GraphicsLevel = GraphicsLevelType.High };
            case "Buildings.hex":
                {
                    // This station reaches its state through its own methods, so the fixture also
                    // depends on what they do: a change in the stored values they leave behind
                    // shows up as a byte difference.
                    var snackBar = new StationData(StationType.SnackBar);
                    snackBar.SetAsBuilded();
                    snackBar.Upgrade();
                    snackBar.AddProfit(1234.5);
                    // The stream holds the list's backing array, which makes the capacity part of
                    // the bytes: four slots for two stations, the last two null.
                    return new BuildingsData { Stations = new List<StationData>(4) { snackBar, new StationData(StationType.Barber) } };
                }
            case "Resources.hex":
                return new ResourcesData { resources = new SerializableDictionary<Resource, double>(new Dictionary<Resource, double> { [Resource.Money] = 15250.75, [Resource.Gems] = 42 }) };
            case "AdsData.hex":
                return new AdsData { Placements = { "rew_profit_bonus", "rew_level_up_bonus" } };
            case "LegacyBuildings.hex":
                return new BuildingsData
                {
                    Stations =
                    {
                        new StationData(StationType.Seaport) { IsBuilded = true, Level = 3, StarLevel = 4, Stars = 1, CollectedProfit = 99.25, CollectedCount = 2, SlotCount = 3 },
                        new StationData(StationType.Bar) { IsBuilded = true, SlotCount = 1 },
                    },
                };
            case "LegacyTasks.hex":
                return new TasksData { ChapterCompletedCount = 1, Chapter = 1, TaskLine = 2, Chapters = { new ChapterData(0) { IsCompleted = true }, new ChapterData(1) } };
            case "LegacyResources.hex":
                // Keys and Values are filled directly here, in the order the record is expected to
                // hold them, without passing through a Dictionary.
                return new ResourcesData { resources = new SerializableDictionary<Resource, double> { Keys = { Resource.Gems, Resource.Bullet }, Values = { 7, 0.5 } } };
            case "LegacyAdsData.hex":
                return new AdsData { Placements = { "rew_profit_bonus", "rew_profit_bonus" } };
            case "LegacyStations.hex":
                {
                    // One object takes the first two places in the list; that the reader also
                    // yields a single object there is asserted separately with Assert.Same.
                    var barber = new StationData(StationType.Barber) { IsBuilded = true, Level = 4, StarLevel = 2, Stars = 2, CollectedProfit = 1234.5, CollectedCount = 7, SlotCount = 3 };
                    return new BuildingsData
                    {
                        Stations = new List<StationData>(4)
                        {
                            barber,
                            barber,
                            new StationData(StationType.Seaport) { IsBuilded = true, Level = 2, StarLevel = 1, Stars = 1, CollectedProfit = 10.5, CollectedCount = 5, SlotCount = 2 },
                            new StationData(StationType.Bar) { Level = 1, StarLevel = 1, SlotCount = 1 },
                        },
                    };
                }
            default:
                throw new ArgumentException(fixture);
        }
    }

    [Theory]
    [MemberData(nameof(WrittenFixtures))]
    public void Writer_produces_the_hand_built_stream_byte_for_byte(string fixture)
    {
        var expected = Fixture.Bytes(fixture);

        var written = _writer.Write(Expected(fixture));

        // Comparing hex text makes a mismatch readable in the same notation as the fixtures.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(written));
    }

    [Theory]
    [MemberData(nameof(WrittenFixtures))]
    [InlineData("LegacyBuildings.hex")]
    [InlineData("LegacyTasks.hex")]
    [InlineData("LegacyResources.hex")]
    [InlineData("LegacyAdsData.hex")]
    [InlineData("LegacyStations.hex")]
    public void Reader_loads_hand_built_streams_including_other_writers_layouts(string fixture)
    {
        var read = _reader.Read(Fixture.Bytes(fixture));

        // Comparing dumps means the result does not hang on whether the record classes define
        // their own Equals.
        Assert.Equal(SampleRecords.Dump(Expected(fixture)), SampleRecords.Dump(read));
    }

    [Fact]
    public void One_record_referred_to_twice_is_one_object_and_records_sharing_a_negative_id_are_two()
    {
        var stations = ((BuildingsData)_reader.Read(Fixture.Bytes("LegacyStations.hex"))).Stations;

        Assert.Same(stations[0], stations[1]);
        // A reader that looked objects up by id alone would confuse these two. The station types
        // checked next show that each kept its own values.
        Assert.NotSame(stations[2], stations[3]);
        Assert.Equal([StationType.Barber, StationType.Barber, StationType.Seaport, StationType.Bar], stations.Select(s => s.StationType));
    }

    [Fact]
    public void Reading_keeps_a_lists_capacity_so_the_file_is_written_back_unchanged()
    {
        var bytes = Fixture.Bytes("Buildings.hex");

        var read = (BuildingsData)_reader.Read(bytes);

        // The writer stores the whole backing array, so a list trimmed to capacity 2 would give a
        // two-entry array and different bytes.
        Assert.Equal(4, read.Stations.Capacity);
        Assert.Equal(bytes, _writer.Write(read));
    }

    [Fact]
    public void Standard_decoder_reads_the_fixtures_as_the_records_classes()
    {
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Fixture.Bytes("Buildings.hex")));

        // TypeNameMatches ignores assembly names, so the stored assembly is pinned separately, by
        // the full name text of the list below.
        Assert.True(root.TypeNameMatches(typeof(BuildingsData)));
        var list = root.GetClassRecord("Stations")!;
        Assert.Equal("System.Collections.Generic.List`1[[Stations.StationData, Assembly-CSharp]]", list.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        // _size counts the stations in use, 2, while the array length of 4 counts the slots.
        Assert.Equal(2, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, items.Length);
        var barber = (ClassRecord)items[1]!;
        Assert.True(barber.TypeNameMatches(typeof(StationData)));
        // An enum is stored as a small class record whose number sits in the member value__, hence
        // the nested lookup instead of a plain GetInt32 on the station.
        Assert.Equal((int)StationType.Barber, barber.GetClassRecord("StationType")!.GetInt32("value__"));
        Assert.Null(items[2]);
    }

    [Fact]
    public void Every_record_written_decodes_in_the_standard_decoder_with_its_members_in_stored_order()
    {
        foreach (var (_, record) in SampleRecords.Played())
        {
            var saveClass = SaveRecordTypes.Catalog.ClassOf(record.GetType());

            var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(_writer.Write(record)));

            Assert.Equal(record.GetType().FullName, root.TypeName.FullName);
            Assert.Equal("Assembly-CSharp", root.TypeName.AssemblyName?.Name);
            // The expected names come from the same catalog the writer uses, so this shows that
            // the writer follows the catalog; the order in the catalog itself is held by the
            // hand-built fixtures, for the classes they cover.
            Assert.Equal(saveClass.MemberNames, root.MemberNames);
        }
    }

    [Fact]
    public void Every_record_comes_back_equal_in_every_member()
    {
        foreach (var (id, record) in SampleRecords.Played())
        {
            var read = _reader.Read(_writer.Write(record));

            // Assert.True takes a message, so a failure inside the loop names the record that
            // differs.
            Assert.True(SampleRecords.Dump(record) == SampleRecords.Dump(read), id);
        }
    }
}

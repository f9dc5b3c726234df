/*
 * Reads and writes the settings store over a save system without a settings record, with the
 * store's dependencies bound by hand in a container on a headless host.
 */
using Engine.DI;
using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.Ui;

public sealed class SettingsStoreTests
{
    /// <summary>A save system that holds no record at all.</summary>
    private sealed class NoRecords : ISaveLoadSystem
    {
        public void Save<TData>(string id) where TData : RootSaveData { }
        public void SaveAll() { }
        /// <summary>
        /// Null for each type and id is what leaves the store without a record; saving and loading
        /// do nothing, so none appears during the test.
        /// </summary>
        public TData? GetData<TData>(string id) where TData : RootSaveData => null;
        public void Load() { }
        public void ClearData<TData>(string id) where TData : RootSaveData, new() { }
        public void ClearAll() { }
    }

    [Fact]
    public void Without_a_settings_record_the_store_reads_sound_and_music_on_at_full_volume_vibration_and_automatic_graphics_on_and_the_high_level()
    {
        var host = new HeadlessHost();
        // Comes before the game objects below, which are constructed without being handed a host.
        host.Runtime.MakeCurrent();
        var container = new DiContainer();
        container.Bind<ISaveLoadSystem>().FromInstance(new NoRecords());
        container.Bind<AppPlatform>().FromInstance(host.Runtime.Platform);
        container.Bind<Ravnix.SceneFader.SceneFaderController>().FromInstance(new GameObject("Fader").AddComponent<Ravnix.SceneFader.SceneFaderController>());
        container.Bind<Ravnix.SceneLoading.SceneLoader>().FromInstance(new Ravnix.SceneLoading.SceneLoader(host.Runtime.Scenes));
        container.Bind<AdaptivePerformanceController>().FromInstance(new GameObject("Quality").AddComponent<AdaptivePerformanceController>());
        container.Bind<SettingsManager>().AsSingle();
        container.Build();
        var store = container.Resolve<SettingsManager>();

        // The seven values are compared as one tuple, so a single failure shows them all. The
        // reads must work without a record, while the write below must throw instead of dropping
        // the change silently.
        Assert.Equal((true, 1f, true, 1f, true, true, GraphicsLevelType.High),
            (store.SoundEnabled, store.SoundVolume, store.MusicEnabled, store.MusicVolume, store.VibrationEnabled, store.AutoGraphic, store.GraphicLevel));
        // Writing needs the record the save system always holds once loaded; without it the store says so.
        Assert.Throws<InvalidOperationException>(() => store.SetSound(false));
    }
}

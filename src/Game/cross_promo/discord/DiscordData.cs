using Engine.Diagnostics;
using Engine.Hosting;

namespace Ravnix.QuorvelinExternals.Discord;

/// <summary>The Discord offer's remote payload; a key missing from it reads as false, 0 or null.</summary>
public sealed class DiscordData
{
    public bool enabled;
    public float showCloseButtonAfterTime;
    public int showAfterLevel;
    public float delayBetweenShows;
    public bool showAfterGameStart;
    public float delayAfterStart;
    public float delayBeforeShow;
    public string? discordUrl;
    public int reward;
}

/// <summary>Whether the join button was pressed and whether its reward was paid; both false when new.</summary>
public sealed class DiscordSaveData
{
    public bool clicked;
    public bool rewardReceived;
}

/// <summary>The store of <see cref="DiscordSaveData"/> in "DiscordSaveData.json" under the persistent data folder.</summary>
public static class DiscrodSaveLoadSystem
{
    public const string FileName = "DiscordSaveData.json";

    private sealed class State
    {
        public string path = "";
    }

    public static string discordSaveDataPath => FacadeState.Current<State>().path;

    public static void Initialize() => FacadeState.Current<State>().path = OfferRecords.SaveFilePath(FileName);

    public static DiscordSaveData? LoadData() => OfferRecords.Load<DiscordSaveData>(discordSaveDataPath, Log, "Discord save file was invalid!");

    public static void SaveData(DiscordSaveData data) => OfferRecords.Save(discordSaveDataPath, data, Log);

    private static Logger Log => EngineRuntime.Current.Log;
}

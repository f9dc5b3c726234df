using System.Text.RegularExpressions;
using Engine.Hosting;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>The cross-promotion's remote payload; a key missing from it reads as false, 0 or null.</summary>
public sealed class CrossPromoData
{
    public bool enabled;
    public float showCloseButtonAfterTime;
    public int showAfterLevel;
    public float delayBetweenShows;
    public bool showAfterGameStart;
    public float delayAfterStart;
    public float delayBeforeShow;
    public bool controlByLevel;
    public int showLevelStep;
    public bool windowedEnabled;
    public int showWindowedAfterLevel;
    public bool allowWithNoAds;
    public string? endpoint;
}

/// <summary>One promoted game: its package, texts, reward line, store link and creatives (paths under the endpoint).</summary>
public sealed class CrossPromoItem
{
    public string? packageName;
    public string? title;
    public string? description;
    public int reward;
    public string? androidClickUrl;
    public string? iosClickUrl;
    public string? video;
    public string? logo;
    public string? icon;
}

/// <summary>The list payload: the promoted games in offer order.</summary>
public sealed class CrossPromoItemsData
{
    public CrossPromoItem[]? items;
}

/// <summary>What the player did with one promoted game; a package has at most one, never removed.</summary>
public sealed class CrossPromoAttribution
{
    public string? packageName;
    public bool clicked;
    public bool rewardReceived;
}

public sealed class CrossPromoSaveData
{
    public List<CrossPromoAttribution> attributions = new();
}

/// <summary>The store of <see cref="CrossPromoSaveData"/> in "CrossPromoSaveData.json" under the persistent data folder.</summary>
public static class CrossPromoSaveLoadSystem
{
    public const string FileName = "CrossPromoSaveData.json";

    private sealed class State
    {
        public string path = "";
    }

    public static string crossPromotionSaveDataPath => FacadeState.Current<State>().path;

    public static void Initialize() => FacadeState.Current<State>().path = OfferRecords.SaveFilePath(FileName);

    public static CrossPromoSaveData? LoadData()
    {
        var data = OfferRecords.Load<CrossPromoSaveData>(crossPromotionSaveDataPath, EngineRuntime.Current.Log, "[CrossPromo] CrossPromotion save file was invalid!");
        if (data is not null) data.attributions ??= new List<CrossPromoAttribution>();
        return data;
    }

    public static void SaveData(CrossPromoSaveData data) => OfferRecords.Save(crossPromotionSaveDataPath, data, EngineRuntime.Current.Log);
}

/// <summary>The offer's log: "[CrossPromo] " and the message, while the publisher layer's debug switch is on (always in this build).</summary>
public static class CrossPromoLogger
{
    public static void Log(string message)
    {
        if (Quorvelin.debug) EngineRuntime.CurrentOrNull?.Log.Info("[CrossPromo] " + message);
    }

    public static void LogError(string message)
    {
        if (Quorvelin.debug) EngineRuntime.CurrentOrNull?.Log.Error("[CrossPromo] " + message);
    }
}

public static partial class CrossPromoExtensions
{
    /// <summary>The part before the first ":", trimmed, with every run of white space made one "_".</summary>
    public static string ConvertToUnderscoreFormat(string input) => Spaces().Replace(Head(input), "_");

    /// <summary>The same with one blank for every run of white space: the short title of the embedded panel.</summary>
    public static string GetShortTitle(string input) => Spaces().Replace(Head(input), " ");

    private static string Head(string? input)
    {
        input ??= "";
        int colon = input.IndexOf(':', StringComparison.Ordinal);
        return (colon >= 0 ? input[..colon] : input).Trim();
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}

/// <summary>
/// Whether a promoted game is installed. A desktop has no package manager to ask, so the answer is always
/// "not installed": a click is recorded, but no install is ever found and no reward announced.
/// </summary>
public static class CrossPromoPackageChecker
{
    public static bool IsAppInstalled(string? packageName) => false;
}

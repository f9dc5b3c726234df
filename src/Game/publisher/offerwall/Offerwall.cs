using System.Globalization;
using Engine.Hosting;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.Offerwall;

/// <summary>
/// Turns a completed publisher level into an attribution event when the remote configuration pairs that level
/// with an event token ("level:token" texts), so that an offerwall partner can reward level progress.
/// </summary>
public static class Offerwall
{
    /// <summary>
    /// The token the table gives <paramref name="level"/>: the second part of the first "level:token" text whose
    /// level part is that whole number; "" when none does. Texts that are not two parts, or whose level part is
    /// no whole number, are passed over.
    /// </summary>
    public static string GetEventIdFromLevel(int level, string[]? offerwallLevelTokens)
    {
        if (offerwallLevelTokens is null || offerwallLevelTokens.Length == 0) return "";
        foreach (var entry in offerwallLevelTokens)
        {
            if (entry is null) continue;
            var parts = entry.Split(':');
            if (parts.Length != 2) continue;
            if (!int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int entryLevel)) continue;
            if (entryLevel == level) return parts[1];
        }
        return "";
    }

    /// <summary>After a completed level: the offerwall's event when the configuration's table pairs the level with a token.</summary>
    public static void SendProgressionAdjustEvent(int level)
    {
        string token = GetEventIdFromLevel(level, QuorvelinManager.remoteConfig.OfferwallProgressionData);
        if (token.Length > 0) SendAdjustEvent(token);
    }

    /// <summary>An attribution event with the token and no parameters.</summary>
    public static void SendAdjustEvent(string token)
    {
        QuorvelinAdjust.Sdk.TrackEvent(token, new Dictionary<string, string>());
        EngineRuntime.CurrentOrNull?.Log.Info("[Offerwall] Progression event: " + token);
    }
}

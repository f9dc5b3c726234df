using System.Globalization;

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
}

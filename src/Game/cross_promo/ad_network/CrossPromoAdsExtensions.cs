using System.Text;
using Engine.Hosting;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>The random choice of a game and a creative without repeating the last one, and the campaign tag of the click links.</summary>
public static class CrossPromoAdsExtensions
{
    public const string EmptyArrayMessage = "[CrossPromoAds] Array is null or empty.";

    /// <summary>The random generator of the current runtime, so runs side by side draw apart; a test may seed it.</summary>
    public sealed class State
    {
        public Random random = new();
    }

    public static Random Random
    {
        get => FacadeState.Current<State>().random;
        set => FacadeState.Current<State>().random = value ?? new Random();
    }

    /// <summary>The text before the first ":", trimmed, with each run of white space made one "_".</summary>
    public static string ConvertToUnderscoreFormat(string input)
    {
        int colon = input.IndexOf(':');
        var text = (colon >= 0 ? input[..colon] : input).Trim();
        var result = new StringBuilder(text.Length);
        bool inSpace = false;
        foreach (char c in text)
        {
            if (char.IsWhiteSpace(c))
            {
                if (!inSpace) result.Append('_');
                inSpace = true;
            }
            else
            {
                result.Append(c);
                inSpace = false;
            }
        }
        return result.ToString();
    }

    public static T? GetRandom<T>(IReadOnlyList<T> collection) =>
        collection.Count == 0 ? default : collection[Random.Next(0, collection.Count)];

    /// <summary>A random element other than <paramref name="current"/> when there is another; <paramref name="current"/> becomes it.</summary>
    public static T GetRandomUnique<T>(T[]? array, ref T? current) where T : class
    {
        if (array is null || array.Length == 0) throw new ArgumentException(EmptyArrayMessage);
        var pick = Pick(array, current);
        current = pick;
        return pick;
    }

    /// <summary>The same over the elements <paramref name="predicate"/> keeps; none when it keeps none.</summary>
    public static T? GetRandomUnique<T>(T[]? array, Func<T, bool> predicate, ref T? current) where T : class
    {
        if (array is null || array.Length == 0) throw new ArgumentException(EmptyArrayMessage);
        var candidates = array.Where(predicate).ToArray();
        var pick = candidates.Length == 0 ? null : Pick(candidates, current);
        current = pick;
        return pick;
    }

    private static T Pick<T>(T[] array, T? current) where T : class
    {
        var pick = array[Random.Next(0, array.Length)];
        if (array.Length > 1 && Same(pick, current) && array.Any(a => !Same(a, current)))
            while (Same(pick, current)) pick = array[Random.Next(0, array.Length)];
        return pick;
    }

    // Items are compared by identity, creative paths as text.
    private static bool Same<T>(T a, T? b) where T : class => a is string s ? s == b as string : ReferenceEquals(a, b);
}

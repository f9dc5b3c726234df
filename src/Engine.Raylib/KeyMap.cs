/*
 * Pairs the game's keys with Raylib's by enum name, once at type initialisation, and finds a game
 * key from a Raylib one.
 */
using Engine.Input;
using Raylib_cs;

namespace Engine.Raylib;

internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    /// <summary>
    /// Must stay below All, as static initialisers run in textual order; a Raylib key paired twice
    /// would throw here.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylib = All.ToDictionary(p => p.Raylib, p => p.Key);

    /// <summary>The game's key for a Raylib key, or null for a key the game does not read.</summary>
    public static Key? ToKey(KeyboardKey key) => ByRaylib.TryGetValue(key, out var k) ? k : null;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            string name = key.ToString();
            // Digit7 becomes Seven: name[5] is '7', giving index 7.
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            // A key with no Raylib namesake is silently left out.
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) list.Add((key, rk));
        }
        return list.ToArray();
    }
}

using Engine.Scenes;

/// <summary>
/// Show and hide of scene objects and an in-place shuffle, used all over the game. A null receiver is
/// a programming error and throws. (A colour's alpha is replaced with the colour's own WithAlpha.)
/// </summary>
public static class Extensions
{
    /// <summary>Activates the component's scene object.</summary>
    public static void SetActive(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.GameObject.SetActive(true);
    }

    /// <summary>Deactivates the component's scene object.</summary>
    public static void SetInactive(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.GameObject.SetActive(false);
    }

    public static void SetActive(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.SetActive(true);
    }

    public static void SetInactive(this GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        gameObject.SetActive(false);
    }

    /// <summary>
    /// Shuffles the list in place and returns it: with n the count, while n &gt; 1, swaps the item at a
    /// uniform k in [0, n) with the item at n - 1, then n - 1. Each call draws from a generator of its own.
    /// </summary>
    public static IList<T> Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var random = new Random();
        for (int n = list.Count; n > 1; n--)
        {
            int k = random.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
        return list;
    }
}

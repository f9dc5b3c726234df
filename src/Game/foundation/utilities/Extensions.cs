using System.Numerics;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// Show and hide of scene objects, the edge offsets of a rect transform and an in-place shuffle, used all
/// over the game. A null receiver is a programming error and throws. (A colour's alpha is replaced with the
/// colour's own WithAlpha.)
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

    /// <summary>The component's rect transform, or null when its object has a plain transform.</summary>
    public static RectTransform? GetRectTransform(this Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        return component as RectTransform ?? component.GameObject.GetComponent<RectTransform>();
    }

    /// <summary>The lower-left offset becomes (<paramref name="left"/>, its y).</summary>
    public static RectTransform SetLeft(this RectTransform rect, float left)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.OffsetMin = new Vector2(left, rect.OffsetMin.Y);
        return rect;
    }

    /// <summary>The upper-right offset becomes (-<paramref name="right"/>, its y).</summary>
    public static RectTransform SetRight(this RectTransform rect, float right)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.OffsetMax = new Vector2(-right, rect.OffsetMax.Y);
        return rect;
    }

    /// <summary>The upper-right offset becomes (its x, -<paramref name="top"/>).</summary>
    public static RectTransform SetTop(this RectTransform rect, float top)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.OffsetMax = new Vector2(rect.OffsetMax.X, -top);
        return rect;
    }

    /// <summary>The lower-left offset becomes (its x, <paramref name="bottom"/>).</summary>
    public static RectTransform SetBottom(this RectTransform rect, float bottom)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.OffsetMin = new Vector2(rect.OffsetMin.X, bottom);
        return rect;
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

/// <summary>
/// Sums of money and other amounts. A double overflows to infinity and an infinity minus another gives NaN;
/// a saved balance of either is unusable, so every addition to a kept amount goes through <see cref="Add"/>.
/// </summary>
public static class Amounts
{
    /// <summary>
    /// <paramref name="amount"/> plus <paramref name="count"/>, held to the finite doubles: an overflow stops
    /// at the largest one, and a count that is no number (NaN) changes nothing.
    /// </summary>
    public static double Add(double amount, double count) => Finite(Finite(amount) + (double.IsNaN(count) ? 0d : count));

    /// <summary>The value held to the finite doubles; NaN counts as nothing.</summary>
    public static double Finite(double value) => double.IsNaN(value) ? 0d : Math.Clamp(value, -double.MaxValue, double.MaxValue);
}

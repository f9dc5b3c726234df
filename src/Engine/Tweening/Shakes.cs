using System.Numerics;

namespace Engine.Tweening;

/// <summary>The paths of shakes and jumps: offsets from a start value over the tween's 0..1 position.</summary>
internal static class Shakes
{
    /// <summary>
    /// A shake path: <c>vibrato</c> swings a second, each swinging back past the rest point with a
    /// direction up to <paramref name="randomness"/> degrees off the straight way back, shrinking to
    /// nothing by the end when <paramref name="fadeOut"/> is set. It starts and ends at rest.
    /// </summary>
    public static Func<Vector3, Vector3, float, Vector3> Path(Random random, float duration, Vector3 strength, int vibrato,
        float randomness, bool fadeOut, bool flat)
    {
        int swings = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration));
        var offsets = new Vector3[swings + 1];
        float spread = Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        Vector3 previous = RandomDirection(random, flat);
        for (int i = 1; i < swings; i++)
        {
            Vector3 direction;
            if (i == 1)
            {
                direction = previous;
            }
            else
            {
                // Back the other way, turned aside by a random angle within the spread.
                var back = -previous;
                var aside = RandomDirection(random, flat);
                aside -= back * Vector3.Dot(aside, back);
                if (aside.LengthSquared() < 1e-8f) aside = flat ? new Vector3(-back.Y, back.X, 0) : Vector3.Cross(back, Vector3.UnitY);
                if (aside.LengthSquared() < 1e-8f) aside = Vector3.UnitX;
                aside = Vector3.Normalize(aside);
                float angle = (float)random.NextDouble() * spread;
                direction = Vector3.Normalize(back * MathF.Cos(angle) + aside * MathF.Sin(angle));
            }
            previous = direction;
            float fade = fadeOut ? 1f - (i - 1) / (float)(swings - 1) : 1f;
            offsets[i] = direction * strength * fade;
        }

        return (start, _, t) =>
        {
            if (t <= 0f || t >= 1f) return start;
            float s = t * swings;
            int i = Math.Min((int)s, swings - 1);
            return start + Vector3.Lerp(offsets[i], offsets[i + 1], s - i);
        };
    }

    /// <summary>A jump path: the straight way from start to end with <paramref name="jumps"/> arcs of height <paramref name="power"/> on top.</summary>
    public static Func<Vector3, Vector3, float, Vector3> Jump(float power, int jumps, Vector3 up)
    {
        int n = Math.Max(1, jumps);
        return (start, end, t) =>
        {
            var along = Vector3.Lerp(start, end, t);
            if (t <= 0f || t >= 1f) return along;
            float f = t * n - MathF.Floor(t * n);
            return along + up * (power * 4f * f * (1f - f));
        };
    }

    private static Vector3 RandomDirection(Random random, bool flat)
    {
        if (flat)
        {
            float a = (float)(random.NextDouble() * Math.PI * 2);
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        float z = (float)(random.NextDouble() * 2 - 1);
        float phi = (float)(random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }
}

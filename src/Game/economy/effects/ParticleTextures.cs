using Engine.Core;
using Engine.Rendering;

namespace ParticlesSystem;

/// <summary>
/// The small images particles are drawn with, painted once in code: a soft round puff, a gold coin and a
/// four-pointed sparkle. They are white or gold so an emitter's colour tints them.
/// </summary>
public static class ParticleTextures
{
    private const int Size = 32;
    private static readonly Lazy<Texture2D> SoftDiscTexture = new(() => Paint("ParticleSoftDisc", SoftDiscPixel));
    private static readonly Lazy<Texture2D> CoinTexture = new(() => Paint("ParticleCoin", CoinPixel));
    private static readonly Lazy<Texture2D> SparkleTexture = new(() => Paint("ParticleSparkle", SparklePixel));

    public static Texture2D SoftDisc => SoftDiscTexture.Value;
    public static Texture2D Coin => CoinTexture.Value;
    public static Texture2D Sparkle => SparkleTexture.Value;

    private static Texture2D Paint(string name, Func<float, float, Color> pixel)
    {
        var texture = new Texture2D(Size, Size, name);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Centre of the pixel, -1..1 across the image.
                float u = (x + 0.5f) / Size * 2f - 1f;
                float v = (y + 0.5f) / Size * 2f - 1f;
                texture.SetPixel(x, y, pixel(u, v));
            }
        texture.Apply();
        return texture;
    }

    private static Color SoftDiscPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = Mathf.Clamp01(1f - r);
        return new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
    }

    private static Color CoinPixel(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        if (r > 1f) return Color.Clear;
        float edge = Mathf.Clamp01((1f - r) * 12f);
        var gold = new Color(1f, 0.80f, 0.18f);
        var rim = new Color(0.86f, 0.55f, 0.08f);
        var face = r > 0.72f ? rim : gold;
        // A light stripe across the upper left gives the coin its shine.
        float shine = Mathf.Clamp01(1f - MathF.Abs(u + v + 0.5f) * 4f) * (r < 0.72f ? 0.55f : 0f);
        var color = Color.Lerp(face, Color.White, shine);
        return color.WithAlpha(edge);
    }

    private static Color SparklePixel(float u, float v)
    {
        float au = MathF.Abs(u);
        float av = MathF.Abs(v);
        // Two thin diamonds crossed, with a soft glow at the centre.
        float star = Mathf.Clamp01(1f - (au * 5f + av)) + Mathf.Clamp01(1f - (av * 5f + au));
        float glow = Mathf.Clamp01(1f - MathF.Sqrt(u * u + v * v) * 2.2f);
        float a = Mathf.Clamp01(star + glow * glow);
        return new Color(1f, 1f, 1f, a);
    }
}

using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Ravnix.SceneFader;

/// <summary>
/// Keeps a picture filling its rectangle without distortion: the part of the texture that shows is cut
/// to the rectangle's aspect and centred. Checked when created and then every frame.
/// </summary>
public sealed class RawImageCover : Component
{
    public FaderPart? image;

    protected override void Awake() => Cover();

    protected override void Update() => Cover();

    /// <summary>The texture region that covers a rectangle of <paramref name="rectSize"/> with a texture of that size.</summary>
    public static Rect CoverRegion(Vector2 rectSize, int textureWidth, int textureHeight)
    {
        float a = rectSize.X / rectSize.Y;
        float t = textureWidth / (float)textureHeight;
        if (a > t)
        {
            float height = t / a;
            return new Rect(0f, (1f - height) / 2f, 1f, height);
        }
        float width = a / t;
        return new Rect((1f - width) / 2f, 0f, width, 1f);
    }

    private void Cover()
    {
        if (image?.Texture is not { Width: > 0, Height: > 0 } texture || image.Size.X <= 0f || image.Size.Y <= 0f) return;
        image.UvRect = CoverRegion(image.Size, texture.Width, texture.Height);
    }
}

using System.Numerics;
using Engine.Core;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

internal static class RaylibConvert
{
    public static RColor ToRaylib(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);

    public static Vector4 Rgba(this Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// System.Numerics matrices transform row vectors (translation in M41..M43); Raylib's follow the
    /// column-vector convention (translation in M14..M34): the same matrix, transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Rectangle ToRaylib(this Rect r) => new(r.X, r.Y, r.Width, r.Height);

    private static byte ToByte(float v) => (byte)Math.Round(Mathf.Clamp01(v) * 255f);
}

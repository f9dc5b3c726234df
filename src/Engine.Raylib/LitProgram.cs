using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// One compiled variant of the lit shader (with or without fog, with or without a texture) and the places of
/// its uniforms. <see cref="FrameStamp"/> says for which camera pass its per-frame uniforms were last set, so a
/// pass that switches between variants sets each one's only once.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public LitProgram(Shader shader, bool fog, bool textured)
    {
        Shader = shader;
        Fog = fog;
        Textured = textured;
        ViewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        Color = Rl.GetShaderLocation(shader, "colDiffuse");
        Emission = Rl.GetShaderLocation(shader, "emission");
        LightDirection = Rl.GetShaderLocation(shader, "lightDirection");
        LightColor = Rl.GetShaderLocation(shader, "lightColor");
        AmbientSky = Rl.GetShaderLocation(shader, "ambientSky");
        AmbientGround = Rl.GetShaderLocation(shader, "ambientGround");
        Unlit = Rl.GetShaderLocation(shader, "unlit");
        UvTransform = Rl.GetShaderLocation(shader, "uvTransform");
        FogColor = Rl.GetShaderLocation(shader, "fogColor");
        FogRange = Rl.GetShaderLocation(shader, "fogRange");
        ViewPosition = Rl.GetShaderLocation(shader, "viewPosition");
    }

    public Shader Shader { get; }
    public bool Fog { get; }
    public bool Textured { get; }
    public int ViewProjection { get; }
    public int Color { get; }
    public int Emission { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int Unlit { get; }
    public int UvTransform { get; }
    public int FogColor { get; }
    public int FogRange { get; }
    public int ViewPosition { get; }

    /// <summary>The camera pass whose per-frame uniforms this program holds.</summary>
    public long FrameStamp { get; set; } = -1;

    public void Dispose() => Rl.UnloadShader(Shader);
}

/// <summary>Sets a uniform of the shader in use; a location of -1 (the shader has no such uniform) is passed over.</summary>
internal static unsafe class Uniform
{
    public static void Matrix(int location, System.Numerics.Matrix4x4 m)
    {
        if (location >= 0) Rlgl.SetUniformMatrix(location, m);
    }

    public static void Vec2(int location, System.Numerics.Vector2 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public static void Vec3(int location, System.Numerics.Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public static void Vec4(int location, System.Numerics.Vector4 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public static void Float(int location, float v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public static void Int(int location, int v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Int, 1);
    }
}

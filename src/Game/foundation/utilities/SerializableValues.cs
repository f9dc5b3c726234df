using System.Numerics;
using Engine.Core;

/// <summary>A 3D vector as a plain record of three floats, which the save format can store.</summary>
public sealed class Vector3Serializable
{
    public float x;
    public float y;
    public float z;

    public Vector3Serializable(Vector3 value)
    {
        x = value.X;
        y = value.Y;
        z = value.Z;
    }

    // For reading a save file.
    private Vector3Serializable()
    {
    }

    public Vector3 ToVector3() => new(x, y, z);
}

/// <summary>A 2D vector as a plain record of two floats.</summary>
public sealed class Vector2Serializable
{
    public float x;
    public float y;

    public Vector2Serializable(Vector2 value)
    {
        x = value.X;
        y = value.Y;
    }

    // For reading a save file.
    private Vector2Serializable()
    {
    }

    /// <summary>The 2D vector (x, y); the name is the one every caller knows.</summary>
    public Vector2 ToVector3() => new(x, y);
}

/// <summary>A colour as a plain record of four floats.</summary>
public sealed class ColorSerializable
{
    public float r;
    public float g;
    public float b;
    public float a;

    public ColorSerializable(Color value)
    {
        r = value.R;
        g = value.G;
        b = value.B;
        a = value.A;
    }

    // For reading a save file.
    private ColorSerializable()
    {
    }

    public Color ToColor() => new(r, g, b, a);
}

/// <summary>A rotation as a plain record of four floats.</summary>
public sealed class QuaternionSerializable
{
    public float x;
    public float y;
    public float z;
    public float w;

    public QuaternionSerializable(Quaternion value)
    {
        x = value.X;
        y = value.Y;
        z = value.Z;
        w = value.W;
    }

    // For reading a save file.
    private QuaternionSerializable()
    {
    }

    public Quaternion ToQuaternion() => new(x, y, z, w);
}

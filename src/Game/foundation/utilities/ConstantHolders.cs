/// <summary>Object tags the game compares against.</summary>
public static class ObjectTags
{
    public const string Player = "Player";
}

/// <summary>Animation state names.</summary>
public static class Animations
{
    public const string Idle = "Idle";
}

/// <summary>Shader property names set from code.</summary>
public static class MaterialProperties
{
    /// <summary>The emission colour; the blinking station body sets it.</summary>
    public const string Emission = "_EmissionColor";
}

/// <summary>A holder kept for resource constants; it has none.</summary>
public static class GameResources
{
}

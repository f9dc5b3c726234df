namespace Game;

/// <summary>The game's name and identity as the platform layer reports them.</summary>
public static class GameInfo
{
    public const string ProductName = "Waystation";
    public const string Identifier = "com.waystation.game";
    public const string Version = "0.1.0";
}

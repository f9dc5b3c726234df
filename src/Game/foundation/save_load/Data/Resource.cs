/// <summary>The currencies; stored by number, and read by member name from tables.</summary>
public enum Resource
{
    Money = 0,
    Gems = 1,
    Bullet = 2,
}

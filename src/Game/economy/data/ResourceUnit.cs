namespace LevelSystems;

/// <summary>A resource with an amount: one entry of a price or a reward.</summary>
public struct ResourceUnit
{
    public Resource Resource;

    public double Count;

    public ResourceUnit(Resource resource, double count)
    {
        Resource = resource;
        Count = count;
    }
}

namespace FSM.Example.Resources;

public static class Resource
{
    public enum ResourceType
    {
        None = 0,
        Wood = 1,
    }
}

/// <summary>A stack of one resource in a backpack.</summary>
public sealed class ResourceItem
{
    public ResourceItem(Resource.ResourceType type)
    {
        Type = type;
    }

    public Resource.ResourceType Type { get; }

    public int Count { get; private set; }

    public void AddCount(int n) => Count += n;

    /// <summary>Takes up to <paramref name="n"/>; a stack never goes below zero.</summary>
    public void RemoveCount(int n) => Count = Math.Max(0, Count - n);
}

using FSM.Example.Resources;

namespace Heroes;

/// <summary>What a hero carries: stacks of resources up to <see cref="size"/> in all.</summary>
public sealed class Backpack
{
    public int size = 10;
    public List<ResourceItem> resourceItems = new();

    public bool IsFull => resourceItems.Sum(i => i.Count) >= size;

    public bool IsEmpty => resourceItems.Sum(i => i.Count) == 0;

    /// <summary>The first stack of <paramref name="type"/>; an empty one is added when there is none.</summary>
    public ResourceItem GetItem(FSM.Example.Resources.Resource.ResourceType type)
    {
        foreach (var item in resourceItems)
            if (item.Type == type) return item;
        var created = new ResourceItem(type);
        resourceItems.Add(created);
        return created;
    }

    public void Add(FSM.Example.Resources.Resource.ResourceType type, int n) => GetItem(type).AddCount(n);

    public void Remove(FSM.Example.Resources.Resource.ResourceType type, int n) => GetItem(type).RemoveCount(n);

    public int GetCount(FSM.Example.Resources.Resource.ResourceType type) => GetItem(type).Count;
}

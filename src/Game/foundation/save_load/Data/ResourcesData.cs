namespace Ravnix.SaveLoadSystem.Data;

/// <summary>The record "Resources": each currency's balance.</summary>
public sealed class ResourcesData : RootSaveData
{
    /// <summary>The balances; a fresh record has none at all (not an empty map): its owner builds it on the first save.</summary>
    public SerializableDictionary<Resource, double>? resources;
}

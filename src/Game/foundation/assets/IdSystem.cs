namespace Ravnix.Modules.Core.IdSystem;

/// <summary>Marks a string field whose value is picked from the id lists of <see cref="GlobalIdsHolder"/> in the editor; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IdAttribute : Attribute
{
}

/// <summary>The editor's list of id categories; nothing reads it at run time.</summary>
public sealed class GlobalIdsHolder
{
    public List<IdCategory> IdCategories = new();
}

/// <summary>One category of editor ids; nothing reads it at run time.</summary>
public sealed class IdCategory
{
    public List<string> Ids = new();
}

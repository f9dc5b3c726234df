using Engine.Scenes;

namespace Units;

/// <summary>What a unit can hold in its hands.</summary>
public enum ToolType
{
    None = 0,
    PlateOfFood = 1,
    SprayPaint = 2,
    FuelNozzle = 3,
    Shaker = 4,
}

/// <summary>One tool of a template: its kind and the object that shows it.</summary>
[Serializable]
public sealed class Tool
{
    public ToolType Type;
    public Transform? toolTransform;

    public void Show() => toolTransform?.GameObject.SetActive(true);

    public void Hide() => toolTransform?.GameObject.SetActive(false);
}

/// <summary>The tools of a unit; one kind at a time is shown.</summary>
public sealed class UnitTools : Component
{
    public List<Tool> tools = new();

    /// <summary>Shows every tool of <paramref name="type"/> and hides the others; None hides them all.</summary>
    public void ShowTool(ToolType type)
    {
        foreach (var tool in tools)
        {
            if (tool.Type == type) tool.Show();
            else tool.Hide();
        }
    }

    /// <summary>The kind of the first tool shown now, None when the hands are empty.</summary>
    public ToolType ShownTool =>
        tools.FirstOrDefault(t => t.toolTransform is { GameObject.ActiveSelf: true })?.Type ?? ToolType.None;
}

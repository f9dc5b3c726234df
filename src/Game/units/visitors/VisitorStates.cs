using Engine.DI;
using Engine.Scenes;
using FSM;
using Ravnix.Modules.AssetProvider;
using WorldUISystem;

namespace Units;

/// <summary>A state of a visitor, seen through <see cref="Visitors.IVisitor"/>.</summary>
public abstract class VisitorState : State
{
    protected readonly Visitors.IVisitor _visitor;

    protected VisitorState(Visitors.IVisitor visitor)
    {
        _visitor = visitor;
    }
}

/// <summary>Being served: the visitor's own service action runs from entering to leaving.</summary>
public sealed class Processing : VisitorState
{
    public Processing(Visitors.IVisitor visitor)
        : base(visitor)
    {
    }

    public override void OnEnter() => _visitor.OnBeginProcessing();

    public override void OnExit() => _visitor.OnEndProcessing();
}

/// <summary>Waiting at the slot: entering creates the order and shows a "needs service" bubble, leaving hides it.</summary>
public class WaititngService : VisitorState
{
    private StateBubble _bubble = null!;

    public WaititngService(Visitors.IVisitor visitor)
        : base(visitor)
    {
    }

    /// <summary>Over what the bubble shows.</summary>
    public virtual Transform BubbleTargetTransform => _visitor.Transform;

    [Inject]
    public void Construct(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider) => _bubble = new(worldItemSpawner, assetProvider);

    public override void OnEnter()
    {
        _visitor.OnEnterToService();
        _bubble.Show(BubbleTargetTransform, _visitor.TargetStation, BubbleIconType.NeedService);
    }

    public override void OnExit() => _bubble.Hide();
}

/// <summary>Builds <see cref="Processing"/> for the visitor set on the template.</summary>
public sealed class ProcessingPreset() : StatePreset<Visitors.IVisitor, Processing>(visitor => new(visitor))
{
    /// <summary>The visitor, under the name the templates give it.</summary>
    public Visitors.IVisitor? unit { get => Owner; set => Owner = value; }
}

/// <summary>Builds <see cref="WaititngService"/> for the visitor set on the template.</summary>
public sealed class WaititngServicePreset() : StatePreset<Visitors.IVisitor, WaititngService>(visitor => new(visitor))
{
    /// <summary>The visitor, under the name the templates give it.</summary>
    public Visitors.IVisitor? visitor { get => Owner; set => Owner = value; }
}

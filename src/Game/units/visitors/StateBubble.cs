using Engine.Scenes;
using Ravnix.Modules.AssetProvider;
using Stations;
using WorldUISystem;

namespace Units;

/// <summary>
/// The bubble a waiting state shows over its unit while it lasts: the icons are read once, when the state is
/// injected; the bubble is taken from the world-item pool on entering and given back on leaving.
/// </summary>
public sealed class StateBubble
{
    /// <summary>How high over its target a state's bubble floats.</summary>
    public const float Height = 3f;

    private readonly WorldItemSpawnerBase _worldItemSpawner;
    private readonly BubbleIcons _bubbleIcons;
    private Bubble? _bubble;

    public StateBubble(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider)
    {
        _worldItemSpawner = worldItemSpawner;
        _bubbleIcons = assetProvider.Load<BubbleIcons>(AssetPath.BubbleIcons) ?? new BubbleIcons();
    }

    public void Show(Transform target, StationType stationType, BubbleIconType iconType)
    {
        _bubble = _worldItemSpawner.GetItem<Bubble>();
        _bubble.Show(target, _bubbleIcons.GetBubbleIcon(stationType, iconType), Height);
    }

    /// <summary>Gives the bubble back when one is shown; the pooled bubble is forgotten, so a later hide cannot reach its next user.</summary>
    public void Hide()
    {
        _bubble?.Hide();
        _bubble = null;
    }
}

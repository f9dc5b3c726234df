using System.Numerics;
using Engine.DI;
using Engine.UI;
using GlobalMapSystem;
using Ravnix.Modules.Haptic;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>The overlay of the global map with its back button, shown while the map is open.</summary>
public sealed class GlobalMapUI : BaseUIBehaviour
{
    public Button? buttonBack;

    [Inject] private GlobalMapService _globalMapService = null!;
    [Inject] private IHapticService _hapticService = null!;

    protected override void Awake() => Build();

    /// <summary>Makes the overlay's canvas and back button, once.</summary>
    public void Build()
    {
        if (buttonBack is not null) return;
        var canvas = UiKit.Canvas(GameObject, sortOrder: 5);
        var root = UiKit.Fill("Content", canvas.Rect);
        content = root.GameObject;
        var back = UiKit.Button(root, "Back", ButtonStyle.Go, name: "Back button");
        back.Rect.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(280, UiTheme.ButtonHeight));
        buttonBack = back.Button;
        // The map stays in play under its back button.
        UiKit.AnswerKeys(content, null, buttonBack, blocksWorld: false);
    }

    public override void Init()
    {
        base.Init();
        buttonBack?.OnClick.AddListener(OnClickBack);
    }

    public void OnClickBack()
    {
        _hapticService.Light();
        _globalMapService.HideMap();
    }
}

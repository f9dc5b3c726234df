using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI;
using Ravnix.UI.Kit;

namespace Stations;

/// <summary>
/// The build panel's look, in the window kit's style: a cream panel headed by the station's name, the
/// opening price as a row of resource icons and amounts, and the green build button (grey while the price
/// is not affordable). A transparent close area under it catches taps beside the panel.
/// </summary>
public static class BuyPanelLook
{
    public static readonly Vector2 WindowSize = new(720f, 620f);
    public const string BuildCaption = "Build";

    public static void Build(BuyStationPanel panel, Engine.UI.Canvas canvas)
    {
        var open = UiKit.Fill("Build panel", canvas.Rect);
        panel.canvasRect = canvas.Rect;
        panel.openRect = open;

        var closeArea = UiKit.Box("Close area", open, Color.Clear, catchesHits: true);
        closeArea.Rect.StretchToParent();
        panel.buttonClose = closeArea.GameObject.AddComponent<EventTrigger>();

        var kit = UiKit.Panel(open, "", WindowSize, UiTheme.Accent);
        var window = kit.Root;
        window.Pivot = new Vector2(0.5f, -0.08f);
        panel.windowTransform = window;
        panel.stationNameText = kit.Title;
        kit.CloseButton?.OnClick.AddListener(panel.Hide);
        var body = kit.Body;

        UiKit.Label("Caption", body, "Open it for", UiTheme.BodyText, UiTheme.SoftInk)
            .Rect.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-88, 50));
        var row = UiKit.Element("Price", body).Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(-88, 190));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 40;
        layout.ChildAlignment = Alignment.MiddleCenter;
        layout.ControlChildWidth = false;
        layout.ControlChildHeight = false;
        var list = row.GameObject.AddComponent<ResourceListView>();
        list.container = row;
        panel.resourceListView = list;

        var button = UiKit.Button(body, BuildCaption, ButtonStyle.Go, UiTheme.ButtonText, name: "Build button");
        button.Rect.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(-88, 140));
        button.Button.OnClick.AddListener(panel.OnClickOpen);
        panel.buttonOpen = button.Button;
        var animation = button.Button.GameObject.AddComponent<ButtonAnimation>();
        animation.parentButton = button.Button;
        panel.buttonAnimation = animation;
        panel.keys = UiKit.AnswerKeys(open.GameObject, button.Button, kit.CloseButton);
    }
}

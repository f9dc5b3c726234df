/*
 * Fills a container with one row per resource and pools the rows. ResourceListView.Show hides
 * every row, then takes an inactive one, or a new one from the template, for each unit; a row's
 * own active flag is the only mark of its being in use. The resource-to-row map lasts until the
 * next Show, and SetCountColor finds its row through it. ResourceView writes the icon and the
 * count's label.
 */
using System.Numerics;
using Engine.Core;
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using LevelSystems;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>A list of resource rows (icon and formatted count, "Free" for nothing); rows are made as needed and reused.</summary>
public sealed class ResourceListView : Component
{
    public Template? rewardResourceViewPrefab;
    public RectTransform? container;

    private readonly List<ResourceView> views = new();
    private readonly Dictionary<Resource, ResourceView> viewPairs = new();
    /// <summary>
    /// Generated data serves until Construct replaces it with the loaded config, so icon lookups
    /// have a config even without injection.
    /// </summary>
    private ResourcesConfigData resourcesConfig = ResourcesConfigData.Generated();

    [Inject]
    public void Construct(IAssetProvider assetProvider) => resourcesConfig = ResourcesConfigData.Load(assetProvider);

    /// <summary>The rows made so far, in use or not.</summary>
    public IReadOnlyList<ResourceView> Views => views;

    /// <summary>The row showing a resource now, or none.</summary>
    public ResourceView? ViewOf(Resource resource) => viewPairs.GetValueOrDefault(resource);

    /// <summary>
    /// Hiding all rows first lets GetView hand them out again from the start, in creation order.
    /// After a list of three, a list of one reuses the first row and leaves two inactive.
    /// </summary>
    public void Show(List<ResourceUnit> rewardResources, int multiplier)
    {
        viewPairs.Clear();
        foreach (var view in views) view.Hide();
        foreach (var unit in rewardResources)
        {
            var view = GetView();
            // A resource listed twice gets two rows, but the map keeps only the last, so later
            // colour changes miss the first.
            viewPairs[unit.Resource] = view;
            view.Show(resourcesConfig.GetIcon(unit.Resource), unit.Count * multiplier);
        }
    }

    public void SetCountColor(Resource resource, Color color, float duration)
    {
        // A resource that is not in the current list is ignored.
        if (viewPairs.TryGetValue(resource, out var view)) view.SetTextColor(color, duration);
    }

    /// <summary>
    /// The row comes back still inactive; the caller must show it before asking again, or the same
    /// row is returned twice.
    /// </summary>
    public ResourceView GetView() => views.FirstOrDefault(v => !v.IsBusy) ?? CreateView();

    public ResourceView CreateView()
    {
        var parent = (container ?? RectTransform.Of(GameObject)).Transform;
        var view = (rewardResourceViewPrefab ?? DefaultRow).Instantiate<ResourceView>(parent);
        // New rows start inactive, because an active one would count as busy before it shows
        // anything.
        view.GameObject.SetActive(false);
        views.Add(view);
        return view;
    }

    /// <summary>A row in the kit's look: the icon over its count.</summary>
    public static readonly Template DefaultRow = new("Resource row", parent =>
    {
        var rt = RectTransform.Create("Resource row", parent);
        rt.SizeDelta = new Vector2(200, 190);
        rt.GameObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        var icon = UiKit.Box("Icon", rt, Color.White);
        icon.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(110, 110));
        var count = UiKit.Label("Count", rt, "", UiTheme.AmountText, UiTheme.Ink, bold: true);
        // The icon takes the top 110 of the row's 190 units and the count the bottom 70, which
        // leaves 10 between them.
        count.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 70));
        var view = rt.GameObject.AddComponent<ResourceView>();
        view.reosurceImage = icon;
        view.resourceCountText = count;
        return rt.GameObject;
    });
}

/// <summary>One row of a resource list: the resource's icon and its count.</summary>
public sealed class ResourceView : Component
{
    public const string FreeText = "Free";

    public Image? reosurceImage;
    public Text? resourceCountText;

    public bool IsBusy => GameObject.ActiveSelf;

    /// <summary>
    /// The text colour is left alone, so a reused row keeps its last colour until SetTextColor
    /// runs. A count of zero or less reads as free.
    /// </summary>
    public void Show(Sprite? icon, double count)
    {
        if (reosurceImage is not null) reosurceImage.Sprite = icon;
        if (resourceCountText is not null) resourceCountText.Content = count <= 0 ? FreeText : NumberConverter.Format(count);
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    public void SetTextColor(Color color, float duration)
    {
        if (resourceCountText is null) return;
        // Stops an unfinished fade, so that only the newest colour is approached.
        resourceCountText.KillTweens();
        resourceCountText.TweenColor(color, duration);
    }
}

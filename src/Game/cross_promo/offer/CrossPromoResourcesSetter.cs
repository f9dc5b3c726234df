using Engine.Async;
using Engine.Scenes;
using Engine.UI;

namespace Ravnix.QuorvelinExternals.CrossPromo;

/// <summary>
/// Fetches the current item's icon, logo and video into the cache when the manager has chosen one, puts the
/// pictures into its images and the video's file address into <see cref="videoAddress"/>, and reports the offer
/// ready once the video is in place. The steps run one after another whatever the previous one gave.
/// </summary>
public sealed class CrossPromoResourcesSetter : Component
{
    public Image? icon;
    public Image? logo;

    /// <summary>The file address of the current video, "" until one is cached; the video stand-in shows the logo meanwhile.</summary>
    public string videoAddress = "";

    private CancellationTokenSource? _routines;

    protected override void Start()
    {
        _routines = new CancellationTokenSource();
        CrossPromoEvents.OnRequested += OnRequested;
        // A request made before this setter started (the manager may start first) is fetched now.
        if (CrossPromoManager.Find() is { isRequested: true, isReadyToShow: false }) OnRequested();
    }

    protected override void OnDestroy()
    {
        CrossPromoEvents.OnRequested -= OnRequested;
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
    }

    private void OnRequested() => DownloadRecources(_routines?.Token ?? default).Forget();

    public async Task DownloadRecources(CancellationToken token)
    {
        await FetchSprite(icon, CrossPromoManager.CurrentCrossPromoItem?.icon, token);
        await FetchSprite(logo, CrossPromoManager.CurrentCrossPromoItem?.logo, token);
        await FetchVideo(CrossPromoManager.CurrentCrossPromoItem?.video, CrossPromoEvents.ReadyToShow, token);
    }

    private static Task FetchSprite(Image? image, string? path, CancellationToken token) =>
        CrossPromoIO.LoadFile(path, () =>
        {
            if (image is not null && CrossPromoIO.LoadSprite(path) is { } sprite) image.Sprite = sprite;
        }, token);

    private Task FetchVideo(string? path, Action onSuccess, CancellationToken token) =>
        CrossPromoIO.LoadFile(path, () =>
        {
            videoAddress = "file://" + CrossPromoIO.GetFileFullPath(path);
            onSuccess();
        }, token);
}

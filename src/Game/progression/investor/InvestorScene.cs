using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Installers;
using Ravnix.Boot;
using Ravnix.SceneLoading;
using Ravnix.UI.Kit;

namespace RewardInvestorSystem;

/// <summary>
/// The investor's part of one load of the stage: the manager with three spawn points on each street, the investor
/// himself (hidden until the waiter sends him) and the presenter behind his window, with their installer.
/// </summary>
public static class InvestorScene
{
    /// <summary>Just under the investor window, which lies over the presenter.</summary>
    public const int PresenterSortOrder = 23;

    /// <summary>Facing the camera, which looks from +x and -z across the town.</summary>
    public const float FacingYaw = 135f;

    public static void Build(StageBuilder stage)
    {
        var manager = stage.Add<RewardInvestorManager>("RewardInvestor");
        var layout = stage.Content.Load<StageLayout>(StageLayout.Path) ?? new StageLayout();
        foreach (var position in SpawnPositions(layout))
        {
            var point = new GameObject("Investor spawn", manager.Transform).Transform;
            point.SetPositionAndRotation(position, Rotation.Euler(0f, FacingYaw, 0f));
            manager.investorSpawnPoints.Add(point);
        }

        var investor = stage.Add<Investor>("Investor");
        InvestorFigure.Build(investor);
        manager.investor = investor;

        var renderer = stage.Add<InvestorRenderer>("InvestorRenderer");
        BuildPresenter(renderer);

        var installer = stage.AddInstaller<RewardInvestorInstaller>();
        installer.rewardInvestorManager = manager;
        installer.investorRenderer = renderer;
    }

    /// <summary>How far beyond a station's centre the spot at the outer end of its street lies: past the half lot.</summary>
    public const float OuterSpotDistance = 11f;

    /// <summary>
    /// Three open spots on each street, in front of the houses: between its two stations (the layout lists the
    /// stations two a street) and past the outer side of each, so one is near wherever the player looks.
    /// </summary>
    public static IEnumerable<Vector3> SpawnPositions(StageLayout layout)
    {
        for (int i = 0; i + 1 < layout.stations.Count; i += 2)
        {
            var a = layout.stations[i].Position;
            var b = layout.stations[i + 1].Position;
            var along = b - a;
            if (along.LengthSquared() < 1e-6f) continue;
            along = Vector3.Normalize(along);
            yield return a - along * OuterSpotDistance;
            yield return (a + b) / 2f;
            yield return b + along * OuterSpotDistance;
        }
    }

    /// <summary>The dimmed town behind the window, the investor's bust beside his safe, and the safe's sparkles.</summary>
    private static void BuildPresenter(InvestorRenderer renderer)
    {
        var canvas = UiKit.Canvas(renderer.GameObject, PresenterSortOrder);
        var content = UiKit.Fill("Presenter", canvas.Rect);
        renderer.content = content.Transform;
        UiKit.Box("Scrim", content, UiTheme.Scrim, catchesHits: true).Rect.StretchToParent();

        var stageRect = UiKit.Element("Stage", content).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 470f), new Vector2(900f, 600f));
        var glow = UiKit.Box("Glow", stageRect, UiTheme.GoldLight.WithAlpha(0.55f), 280f);
        glow.Rect.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-60f, 0f), new Vector2(560f, 560f));

        var bust = UiKit.Box("Investor bust", stageRect, Color.White);
        bust.Sprite = InvestorPortrait.BustImage;
        bust.Rect.PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(-80f, 0f), new Vector2(560f, 560f));
        var bustAnimation = bust.GameObject.AddComponent<InvestorAnimation>();

        var safeRect = UiKit.Element("Safe", stageRect).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(250f, -90f), new Vector2(300f, 300f));
        var safe = safeRect.GameObject.AddComponent<Safe>();
        var sparks = UiKit.Element("Sparks", safeRect).PlaceAt(new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), Vector2.Zero);
        for (int i = 0; i < 8; i++)
        {
            var spark = UiKit.Icon("Spark", sparks, UiIcon.Star, 48);
            spark.Rect.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
            spark.Transform.LocalScale = Vector3.Zero;
            safe.particleSystemSparks.Add(spark.Rect);
        }
        var safeImage = UiKit.Box("Safe image", safeRect, Color.White);
        safeImage.Sprite = InvestorPortrait.SafeImage;
        safeImage.Rect.StretchToParent();
        var safeAnimation = safeRect.GameObject.AddComponent<InvestorAnimation>();
        safeAnimation.delay = 0.2f;
        safeAnimation.onPlayed = safe.Sparks;

        renderer.animators.Add(bustAnimation);
        renderer.animators.Add(safeAnimation);
        content.GameObject.SetActive(false);
    }
}

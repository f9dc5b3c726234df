/*
 * Turns layout data into a hierarchy of scene objects and wires their components together. Build
 * creates the controller and calls BuildStation for each entry; that in turn calls BuildSlot for
 * each service place and Point for each anchor, while StationArt fills the empty body containers.
 * BuildFinishedTown reuses the same path under an inactive root, adds scenery and houses, switches
 * off behaviour, and only then activates the tree and applies the finished look. Parents are posed
 * before their children get world positions, and that order matters throughout.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;
using Ravnix.SceneLoading;

namespace Stations;

/// <summary>
/// Puts the stations of a <see cref="StageLayout"/> into the stage scene: for each station its object at
/// the lot's centre, turned to face its road, with its tap collider, anchor points, slots, built and
/// ruined bodies, squash and flash, all under the stations controller.
/// </summary>
public static class StationsSceneBuilder
{
    public static StationsController Build(Transform parent, StageLayout layout)
    {
        var controller = new GameObject("Stations", parent).AddComponent<StationsController>();
        // Layout order becomes list order, and the controller's lookups return the first match, so
        // of two stations of one kind the earlier entry wins.
        foreach (var place in layout.stations) controller.stations.Add(BuildStation(controller.Transform, place));
        return controller;
    }

    /// <summary>
    /// The town as it looks with every station built and every slot open, without the stations' behaviour
    /// (their components stay disabled): for showing and measuring the finished town outside the game.
    /// </summary>
    public static GameObject BuildFinishedTown(Transform parent, StageLayout layout, Engine.Core.Color groundColor)
    {
        var town = new GameObject("Town", parent);
        // Inactive while it is assembled, so the slots wake only after their points are assigned
        // and can be moved to walkable ground.
        town.SetActive(false);
        var controller = Build(town.Transform, layout);
        TownScenery.Build(town.Transform, layout, groundColor);
        var houses = EnviromentHouses.Build(town.Transform, layout);
        houses.Enabled = false;
        foreach (var station in controller.stations)
        {
            // Disabled before the town is activated, so the level lock and the world items neither
            // subscribe to game events nor put markers over the stations.
            station.Enabled = false;
            if (station.GetComponent<StationLevelBloker>() is { } blocker) blocker.Enabled = false;
            if (station.GetComponent<StationTakeProfit>() is { } markers) markers.Enabled = false;
        }
        // Awake first (the slots wake locked), then the finished look.
        town.SetActive(true);
        foreach (var station in controller.stations)
        {
            // With the station component disabled, the choice between built and ruined body is
            // made here by hand.
            station.buildedContainer?.SetActive(true);
            station.destructedContainer?.SetActive(false);
            foreach (var slot in station.slots) slot.SetAsBuilded();
        }
        // The houses component is disabled too, so its groups are shown by direct calls.
        foreach (var group in houses.stationHouses) group.ShowHouses();
        return town;
    }

    public static Station BuildStation(Transform parent, StageLayout.StationLayout place)
    {
        var root = new GameObject(place.stationType.ToString(), parent);
        // The root is posed before any anchor is added: anchors are given world positions, and
        // moving the root afterwards would carry them away from the layout's places.
        root.Transform.SetPositionAndRotation(place.Position, place.Rotation);
        var station = root.AddComponent<Station>();
        station.Type = place.stationType;

        var collider = root.AddComponent<BoxCollider>();
        collider.Center = place.collider.Center;
        collider.Size = place.collider.Size;
        station.selectionCollider = collider;

        station.UiPoint = Point("UiPoint", root.Transform, place.uiPoint);
        station.StaffBuyPoint = Point("StaffBuyPoint", root.Transform, place.staffBuyPoint);
        station.CameraPivot = Point("CameraPivot", root.Transform, place.cameraPivot);

        var body = new GameObject("Body", root.Transform);
        station.buildedContainer = new GameObject("Builded", body.Transform);
        station.destructedContainer = new GameObject("Destructed", body.Transform);
        // Fills both containers, which BodyMaterial below depends on, as it takes the built one.
        StationArt.Build(place.stationType, station.buildedContainer.Transform, station.destructedContainer.Transform);

        var shaker = root.AddComponent<StationShaker>();
        // Only the body is squashed; the anchors, slots and collider hang elsewhere under the root
        // and keep their scale.
        shaker.shakedTransforms = [body.Transform];
        station.shaker = shaker;
        var blink = root.AddComponent<BlinkBody>();
        blink.bodyMaterial = StationArt.BodyMaterial(station.buildedContainer);
        station.blinkBody = blink;

        root.AddComponent<StationLevelBloker>().station = station;
        // StationTakeProfit subscribes to its station in OnEnable, so this reference has to be
        // assigned before the component is enabled.
        root.AddComponent<StationTakeProfit>().station = station;

        var slots = new GameObject("Slots", root.Transform);
        // Slots keep the layout's order and are named from zero, Slot0, Slot1 and so on; those of
        // a Seaport are drawn with the rails variant.
        for (int i = 0; i < place.slots.Count; i++) station.slots.Add(BuildSlot(slots.Transform, place.slots[i], i, place.stationType == StationType.Seaport));
        return station;
    }

    private static StationSlot BuildSlot(Transform parent, StageLayout.SlotLayout layout, int index, bool onRails)
    {
        var slotObject = new GameObject("Slot" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
        // Slots turn by their own yaw about the vertical axis, and are posed before their three
        // points for the same reason as the station root.
        slotObject.Transform.SetPositionAndRotation(StageLayout.ToVector(layout.position), Engine.Core.Rotation.Euler(0f, layout.yaw, 0f));
        var slot = slotObject.AddComponent<StationSlot>();
        slot.ProcessingPoint = Point("ProcessingPoint", slotObject.Transform, layout.processingPoint);
        slot.WaitingPoint = Point("WaitingPoint", slotObject.Transform, layout.waitingPoint);
        slot.VisitorWaitingPoint = Point("VisitorWaitingPoint", slotObject.Transform, layout.visitorWaitingPoint);

        var body = slotObject.AddComponent<SlotBody>();
        body.bodyBuilded = new GameObject("Builded", slotObject.Transform);
        body.bodyDestructed = new GameObject("Locked", slotObject.Transform);
        body.lockCanvasTransform = new GameObject("Lock", slotObject.Transform);
        StationArt.BuildSlot(body.bodyBuilded.Transform, body.bodyDestructed.Transform, body.lockCanvasTransform.Transform, onRails);
        slot.slotBody = body;
        // The lock object serves both the slot body and the slot, so SetAsBuilded on the slot
        // switches it off through starsTransform.
        slot.starsTransform = body.lockCanvasTransform;
        return slot;
    }

    /// <summary>
    /// Takes world coordinates, not an offset from the parent: under a station at x 10, a point
    /// given as x 12 ends up at x 12, not 22. The parent's rotation does not shift it either.
    /// </summary>
    private static Transform Point(string name, Transform parent, float[] worldPosition)
    {
        var point = new GameObject(name, parent);
        point.Transform.Position = StageLayout.ToVector(worldPosition);
        return point.Transform;
    }
}

/*
 * Covers how worker upgrades turn into Staff units, at scene start and during play. Hires made
 * before StartScene are placed at the first frame, on the slots of stations that are built and
 * present. Hires made afterwards collect on a claim bubble, and the workers appear only once it is
 * tapped. Tests therefore set up stations, buildings and early hires first, then call StartScene,
 * then hire again if they test the bubble.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Stations;
using Units;
using Units.Staffs;
using WorldUISystem;

namespace Game.Tests.Units;

public sealed class StaffTests : IDisposable
{
    private readonly UnitsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds one upgrade per value, so passing 1 and 1 is two purchases while passing 2 is a single
    /// larger one.
    /// </summary>
    private void Hire(StationType kind, params float[] values)
    {
        foreach (float value in values) _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalWorker, kind, value);
    }

    /// <summary>
    /// Build wakes the scene, but the workers are placed at its first frame, hence the single Step.
    /// ToList takes a snapshot, because ShownStaff is evaluated afresh each time it is read.
    /// </summary>
    private List<Staff> StartScene()
    {
        _world.Build();
        _world.Economy.Host.Step();
        return _world.ShownStaff.ToList();
    }

    /// <summary>
    /// The values add up to the number of workers, and 1.5 counts as two. With 2, 1 and 2 there are
    /// five workers for three slots: the first three take slots 0, 1 and 2, and the rest share the
    /// last one. A value of 0 brings nobody.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, new[] { 0, 1 })]
    [InlineData(new[] { 1.5f }, new[] { 0, 1 })]
    [InlineData(new[] { 2f, 1f, 2f }, new[] { 0, 1, 2, 2, 2 })]
    [InlineData(new[] { 0f, 1f }, new[] { 0 })]
    public void At_scene_start_each_bought_worker_stands_at_the_waiting_point_of_the_next_slot(float[] upgrades, int[] slots)
    {
        var station = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        Hire(StationType.SnackBar, upgrades);

        var staff = StartScene();

        Assert.Equal(slots.Length, staff.Count);
        for (int i = 0; i < slots.Length; i++)
        {
            Assert.Same(station.slots[slots[i]], staff[i].ActiveSlot);
            Assert.Equal(StationType.SnackBar, staff[i].StationType);
            // Neighbouring slots lie 3 units apart, so a tolerance of 0.7 still tells them from
            // each other.
            Assert.True(Vector3.Distance(station.slots[slots[i]].WaitingPoint.Position, staff[i].Transform.Position) < 0.7f);
        }
    }

    [Fact]
    public void Stations_that_are_not_built_or_not_in_the_scene_get_no_workers_at_scene_start()
    {
        // Each station misses one condition: the snack bar is in the scene but not built, the bar
        // is built but not in the scene.
        _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.Bar, 0);
        Hire(StationType.SnackBar, 1f);
        Hire(StationType.Bar, 1f);

        Assert.Empty(StartScene());
    }

    [Fact]
    public void Workers_wear_their_station_uniform_and_a_kind_without_one_keeps_the_template_clothes()
    {
        var uniform = new Material("SnackBar uniform", new Color(0.9f, 0.5f, 0.2f));
        // Only the snack bar gets an entry, so the bar's worker has to fall back on the template's
        // material.
        _world.StaffsManager.staffMaterials.Add(new StaffMaterial { StationType = StationType.SnackBar, Material = uniform });
        _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.AddStation(StationType.Bar, new Vector3(0f, 0f, 15f));
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        _world.Economy.Buildings.SetAsBuilded(StationType.Bar, 0);
        Hire(StationType.SnackBar, 1f);
        Hire(StationType.Bar, 1f);

        var staff = StartScene();

        Assert.Equal(2, staff.Count);
        Assert.All(staff[0].skinMeshRenderers, r => Assert.Same(uniform, r.Material));
        Assert.All(staff[1].skinMeshRenderers, r => Assert.Same(Figure.DefaultUniform, r.Material));
        // Assert.All passes on an empty list, so this makes sure that there were renderers to
        // check.
        Assert.NotEmpty(staff[1].skinMeshRenderers);
    }

    [Fact]
    public void A_station_without_slots_places_its_workers_at_the_staff_point_holding_no_slot()
    {
        var station = _world.AddStation(StationType.SnackBar, Vector3.Zero, slots: 0);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        Hire(StationType.SnackBar, 2f);

        var staff = StartScene();
        _world.Run(1f);

        Assert.Equal(2, staff.Count);
        Assert.All(staff, s => Assert.Null(s.ActiveSlot));
        Assert.All(staff, s => Assert.True(Vector3.Distance(station.StaffBuyPoint.Position, s.Transform.Position) < 0.7f));
        Assert.All(staff, s => Assert.IsType<WaitingOrderStatePreset>(s.stateMachine!.CurrentPreset));
    }

    [Fact]
    public void A_worker_shown_at_the_staff_point_waits_there_until_its_first_order()
    {
        var station = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        _world.Build();

        // The worker reserves slot 0 but is put at the staff point, which is 9 units from that
        // slot's waiting point (Z -6 against Z 3).
        var staff = _world.StaffsManager.Spawn(StationType.SnackBar, spawnOnSlot: false)!;
        _world.Run(2f);

        Assert.Same(station.slots[0], staff.ActiveSlot);
        Assert.True(Vector3.Distance(station.StaffBuyPoint.Position, staff.Transform.Position) < 0.1f);
        Assert.True(staff.sleepParticle!.GameObject.ActiveSelf);
    }

    private NewPurchase[] ShownClaims => _world.Spawner.Items.OfType<NewPurchase>().Where(b => b.IsBusy).ToArray();

    /// <summary>Taps the claim bubble and waits for the thrown workers to land.</summary>
    private void Claim(NewPurchase bubble)
    {
        // The tap goes through the host's pointer input at the button's rectangle, so it depends
        // on the camera and canvas that UnitsWorld sets up.
        new Engine.Hosting.PointerDriver(_world.Economy.Host).Tap(bubble.buttonClaim!.Rect);
        _world.Run(2f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_worker_bought_during_play_waits_on_a_claim_bubble_and_lands_at_the_staff_point(float value)
    {
        var station = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        StartScene();

        // During play one purchase counts as one worker whatever its value: both 1 and 2 must give
        // a bubble of 1 and a single worker, unlike at scene start, where 2 means two.
        Hire(StationType.SnackBar, value);
        // A profit upgrade for the same station must not raise the bubble's count.
        _world.Economy.Upgrades.AddUpgrade(1, UpgradeType.Profit, StationType.SnackBar, 2f);
        _world.Run(0.5f);

        var bubble = Assert.Single(ShownClaims);
        Assert.Equal((1, StationType.SnackBar, 6f), (bubble.Count, bubble.ParentStation, bubble.YOffset));
        Assert.Same(station.Transform, bubble.TargetTransform);
        Assert.Empty(_world.ShownStaff);

        Claim(bubble);

        var staff = Assert.Single(_world.ShownStaff);
        Assert.Same(station.slots[0], staff.ActiveSlot);
        Assert.True(Vector3.Distance(station.StaffBuyPoint.Position, staff.Transform.Position) < 0.2f);
        Assert.Empty(ShownClaims);
    }

    [Fact]
    public void Two_hires_before_claiming_show_one_bubble_of_two_and_the_claim_brings_both()
    {
        var station = _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        // Bought before the start, this worker takes slot 0 without a bubble, so the two claimed
        // later get slots 1 and 2.
        Hire(StationType.SnackBar, 1f);
        StartScene();

        Hire(StationType.SnackBar, 1f);
        Hire(StationType.SnackBar, 1f);
        _world.Run(0.5f);
        var bubble = Assert.Single(ShownClaims);
        Assert.Equal(2, bubble.Count);

        Claim(bubble);

        Assert.Equal([station.slots[0], station.slots[1], station.slots[2]], _world.ShownStaff.Select(s => s.ActiveSlot));
        Hire(StationType.SnackBar, 1f);
        _world.Run(0.5f);
        // The claim must have reset the count: the next hire starts again at 1, not at 3.
        Assert.Equal(1, Assert.Single(ShownClaims).Count);
    }

    [Fact]
    public void A_claimed_bubble_reused_by_another_station_stays_when_the_first_station_hires_again()
    {
        _world.AddStation(StationType.SnackBar, Vector3.Zero);
        _world.AddStation(StationType.Bar, new Vector3(0f, 0f, 15f));
        // Neither station is marked as built here; a hire during play brings up a bubble all the
        // same.
        StartScene();
        Hire(StationType.SnackBar, 1f);
        _world.Run(0.5f);
        var first = Assert.Single(ShownClaims);
        Claim(first);

        Hire(StationType.Bar, 1f);
        _world.Run(0.5f);
        // Shows that the pool handed the claimed bubble to the bar, which sets up the case: the
        // snack bar's next hire must take another bubble, not this one.
        Assert.Equal(StationType.Bar, first.ParentStation);
        Hire(StationType.SnackBar, 1f);
        _world.Run(0.5f);

        Assert.Equal(2, ShownClaims.Length);
        Assert.True(first.IsBusy);
        Assert.Equal(StationType.Bar, first.ParentStation);
    }
}

/*
 * Checks how the world-item spawner hands out pooled items: when an item counts as free, that a
 * request matches the exact type, and where a shown item is placed. The reuse test drives a first
 * Bubble into one of the states named by Script, asks for a second and compares the two
 * references. Marker and its subclass exist only to test type matching; their templates enter
 * through the rig's content callback, before the world starts.
 */
using System.Numerics;
using Engine.Scenes;
using WorldUISystem;

namespace Game.Tests.WorldUi;

public sealed class WorldItemPoolTests : IDisposable
{
    private readonly StageUiRig _rig = new(content: assets =>
    {
        // Each path ends in the name of the type it creates, so a request for either type has a
        // template to build from.
        assets.With("WorldUIItems/Marker", MarkerTemplate<Marker>());
        assets.With("WorldUIItems/SpecialMarker", MarkerTemplate<SpecialMarker>());
    });

    public void Dispose() => _rig.Dispose();

    public class Marker : WorldItem
    {
    }

    /// <summary>
    /// Derives from Marker on purpose: a pool that tested with "is Marker" would also hand this one
    /// out for a Marker request.
    /// </summary>
    public sealed class SpecialMarker : Marker
    {
    }

    /// <summary>
    /// Makes a bare item in code: a rect under the given parent with just the component T on it,
    /// named after the type.
    /// </summary>
    private static Template MarkerTemplate<T>() where T : WorldItem, new() =>
        new(typeof(T).Name, parent => Engine.UI.RectTransform.Create(typeof(T).Name, parent).GameObject.AddComponent<T>().GameObject);

    /// <summary>
    /// The states the first item can be in when the second request comes. They differ in whether it
    /// was shown or hidden and in how much time has passed since.
    /// </summary>
    public enum Script
    {
        FirstStillShown,
        FirstHiding,
        FirstHiddenAndDone,
        FirstMadeButNeverShown,
        FirstMadeThisFrame,
        FirstShownAgainWithinItsHide,
    }

    [Theory]
    [InlineData(Script.FirstStillShown, false)]
    [InlineData(Script.FirstHiding, false)]
    [InlineData(Script.FirstHiddenAndDone, true)]
    [InlineData(Script.FirstMadeButNeverShown, true)]
    [InlineData(Script.FirstMadeThisFrame, false)]
    [InlineData(Script.FirstShownAgainWithinItsHide, false)]
    public void The_next_request_reuses_the_first_item_only_once_it_is_free(Script script, bool reused)
    {
        var target = _rig.Target("Target", Vector3.Zero);
        // The item is only made here, not shown; each branch below decides what happens to it
        // next.
        var first = _rig.Spawner.GetItem<Bubble>();
        switch (script)
        {
            case Script.FirstStillShown:
                first.Show(target, null, 3f);
                _rig.Seconds(1f);
                break;
            case Script.FirstHiding:
                first.Show(target, null, 3f);
                _rig.Seconds(0.5f);
                first.Hide();
                // Shorter than the hide animation, so the item is still shrinking and must not be
                // given away.
                _rig.Seconds(0.05f);
                break;
            case Script.FirstHiddenAndDone:
                first.Show(target, null, 3f);
                _rig.Seconds(0.5f);
                first.Hide();
                // Long enough for the hide to finish, after which the item is free.
                _rig.Seconds(0.2f);
                break;
            case Script.FirstMadeButNeverShown:
                // An item nobody shows does not stay reserved for ever: after a short while it
                // goes back to the pool.
                _rig.Seconds(0.2f);
                break;
            case Script.FirstMadeThisFrame:
                // No time passes, so both requests fall in one frame. The first caller has not yet
                // had a chance to call Show, and sharing the item would let the two overwrite each
                // other.
                break;
            case Script.FirstShownAgainWithinItsHide:
                first.Show(target, null, 3f);
                _rig.Seconds(0.5f);
                first.Hide();
                _rig.Seconds(0.05f);
                first.Show(target, null, 3f);
                // Longer than the interrupted hide would have needed. If that hide were still
                // running to its end, the item would by now be inactive or shrunk, which the next
                // three checks rule out.
                _rig.Seconds(0.5f);
                Assert.True(first.IsBusy);
                Assert.True(first.GameObject.ActiveSelf);
                Assert.Equal(Vector3.One, first.Rect.Transform.LocalScale);
                break;
        }

        var second = _rig.Spawner.GetItem<Bubble>();
        Assert.Equal(reused, ReferenceEquals(first, second));
        // The number of bubbles confirms the reference check: reuse leaves one in the pool, a
        // refusal adds a second.
        Assert.Equal(reused ? 1 : 2, _rig.Spawner.Items.OfType<Bubble>().Count());
    }

    [Fact]
    public void A_request_for_a_type_is_served_only_by_items_of_exactly_that_type()
    {
        var plain = _rig.Spawner.GetItem<Marker>();
        _rig.Seconds(0.3f);
        // The plain marker has to be free at this point, otherwise getting a different object next
        // would prove nothing about types.
        Assert.False(plain.IsBusy);

        var special = _rig.Spawner.GetItem<SpecialMarker>();
        Assert.IsType<SpecialMarker>(special);
        Assert.NotSame(plain, special);
        // Lets the special marker become free as well, so that each request then has two free
        // items to choose from and must pick its own type.
        _rig.Seconds(0.3f);
        Assert.Same(plain, _rig.Spawner.GetItem<Marker>());
        Assert.Same(special, _rig.Spawner.GetItem<SpecialMarker>());
    }

    [Fact]
    public void Items_go_under_their_layer_and_a_shown_item_grows_in_and_follows_its_target_every_frame()
    {
        Assert.Equal(["Layer_00", "Layer_01", "Layer_02"], _rig.Spawner.layers.Select(l => l.GameObject.Name));
        var target = _rig.Target("Car", new Vector3(0f, 0f, 0f));
        _rig.CameraRig.SetCameraPosition(new Vector3(0f, 3f, 0f), 0.2f);

        var bubble = _rig.Spawner.GetItem<Bubble>();
        bubble.Show(target, null, 3f);
        Assert.Same(_rig.Spawner.layers[(int)ItemLayer.Layer_01].Transform, bubble.Transform.Parent);
        // Growth starts from zero in the same call, so the item does not flash at full size for a
        // frame.
        Assert.Equal(Vector3.Zero, bubble.Rect.Transform.LocalScale);
        // The camera looks at the point 3 units up, where the bubble stands: the middle of the canvas.
        Assert.Equal(0f, bubble.Rect.AnchoredPosition.X, 2);
        Assert.Equal(0f, bubble.Rect.AnchoredPosition.Y, 2);

        _rig.Seconds(0.3f);
        Assert.Equal(Vector3.One, bubble.Rect.Transform.LocalScale);
        target.Position = new Vector3(4f, 0f, 4f);
        // One frame is enough: the position is taken anew each frame and does not ease towards the
        // target.
        _rig.Host.Step();
        var expected = _rig.Canvas.Rect.WorldToCanvasPosition(_rig.Camera, target.Position + Vector3.UnitY * 3f);
        Assert.Equal(expected, bubble.Rect.AnchoredPosition);
        // Guards the comparison above: had the target still projected to the centre, an item that
        // never moved would pass too.
        Assert.NotEqual(Vector2.Zero, expected);
    }
}

/*
 * Checks layout and motion helpers: edge offsets on a rect, the mapping from world to canvas, and
 * an object that turns by a set angle. Each test makes a host first, and the rotation test steps
 * it to move time on.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tests.Utilities;

public class LayoutHelpersTests
{
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void Edge_offsets_change_one_coordinate_each_and_a_plain_transform_has_no_rect()
    {
        _ = new HeadlessHost();
        var plain = new GameObject("plain").AddComponent<Marker>();
        Assert.Null(plain.GetRectTransform());

        var rect = RectTransform.Create("face", new GameObject("parent").Transform);
        var onRect = rect.GameObject.AddComponent<Marker>();
        Assert.Same(rect, onRect.GetRectTransform());
        rect.OffsetMin = new Vector2(1, 2);
        rect.OffsetMax = new Vector2(-3, -4);

        // The top and right insets are stored negated in OffsetMax, so SetTop(10) gives y -10 and
        // leaves x at -3. Each setter returns the rect, which allows chaining.
        Assert.Same(rect, rect.SetTop(10));
        Assert.Equal(new Vector2(-3, -10), rect.OffsetMax);
        rect.SetBottom(10);
        Assert.Equal(new Vector2(1, 10), rect.OffsetMin);
        rect.SetLeft(5).SetRight(6);
        Assert.Equal((new Vector2(5, 10), new Vector2(-6, -10)), (rect.OffsetMin, rect.OffsetMax));
    }

    /// <summary>
    /// The origin is seen at viewport (0.5, 0.5). Less a pivot of 0 and times the canvas size of
    /// 400 by 800, that gives (200, 400).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 0f, 200f, 400f)]
    [InlineData(1f, 1f, -200f, -400f)]
    public void A_world_point_lands_on_the_canvas_by_its_viewport_point_less_the_pivot(float pivotX, float pivotY, float x, float y)
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.SetScreenSize(400, 800);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var canvas = RectTransform.Create("canvas", new GameObject("root").Transform);
        canvas.SizeDelta = new Vector2(400, 800);
        canvas.Pivot = new Vector2(pivotX, pivotY);

        var onCanvas = canvas.WorldToCanvasPosition(camera, Vector3.Zero);

        Assert.True(Vector2.Distance(new Vector2(x, y), onCanvas) < 0.01f, onCanvas.ToString());
    }

    [Theory]
    [InlineData(true, 225f)]
    [InlineData(false, 90f)]
    public void The_rotating_object_turns_by_its_value_past_a_whole_turn_and_loops_only_when_asked(bool loop, float afterOneAndAHalfTurns)
    {
        var host = new HeadlessHost { FrameTime = 0.05f };
        var go = new GameObject("windmill");
        // Kept inactive until the fields are set, so the component wakes with its final values.
        go.SetActive(false);
        var rotate = go.AddComponent<ObjectRotateControl>();
        rotate._isLoop = loop;
        rotate._rotateValue = new Vector3(0, 450, 0);
        rotate._rotateSpeed = 1f;
        go.SetActive(true);

        // Half way through 450 degrees it is at 225, not on the short way to 90.
        host.StepSeconds(0.5f);
        Assert.Equal(225f, go.Transform.LocalEulerAngles.Y, 1f);

        // After 1.5 s the loop has started over from zero and is half way again, at 225. Without a
        // loop it rests at 450, which reads as 90.
        host.StepSeconds(1f);
        Assert.Equal(afterOneAndAHalfTurns, go.Transform.LocalEulerAngles.Y, 1f);
        Assert.Equal(loop, rotate.RotateSequence!.IsActive);
    }
}

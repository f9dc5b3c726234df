/*
 * The camera's projection is tested in both directions, from world to viewport or screen and from
 * screen back to a ray or world point, along with the choice of Camera.Main. TownCamera gives each
 * test the same view, 1080 by 1920 pixels from (10, 10, -10) towards the origin, so the expected
 * values can be worked out by hand.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static (HeadlessHost Host, Camera Camera) TownCamera()
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.SetScreenSize(1080, 1920);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        go.Transform.Position = new Vector3(10, 10, -10);
        // LookAt is given only a target, so the position has to be set before it.
        go.Transform.LookAt(Vector3.Zero);
        return (host, camera);
    }

    [Fact]
    public void The_looked_at_point_is_in_the_middle_at_its_distance()
    {
        var (_, camera) = TownCamera();
        var v = camera.WorldToViewportPoint(Vector3.Zero);
        Assert.Equal(0.5f, v.X, 4);
        Assert.Equal(0.5f, v.Y, 4);
        // The origin lies on the view axis, so its depth equals its distance: the root of 100 +
        // 100 + 100, about 17.32.
        Assert.Equal(MathF.Sqrt(300f), v.Z, 3);
        var s = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector2(540, 960), new Vector2(MathF.Round(s.X), MathF.Round(s.Y)));
    }

    [Fact]
    public void Left_handed_axes_land_where_the_town_view_shows_them()
    {
        var (_, camera) = TownCamera();
        var origin = camera.WorldToScreenPoint(Vector3.Zero);
        var x = camera.WorldToScreenPoint(Vector3.UnitX * 3);
        var z = camera.WorldToScreenPoint(Vector3.UnitZ * 3);
        var y = camera.WorldToScreenPoint(Vector3.UnitY * 3);
        // From (10, 10, -10): +X runs to the lower right, +Z to the upper right, +Y straight up (screen y grows downwards).
        Assert.True(x.X > origin.X && x.Y > origin.Y, $"+X at {x}");
        Assert.True(z.X > origin.X && z.Y < origin.Y, $"+Z at {z}");
        // The camera has no roll, so its right axis is level and a point straight above the origin
        // keeps the same screen x.
        Assert.Equal(origin.X, y.X, 2);
        Assert.True(y.Y < origin.Y);
    }

    /// <summary>
    /// The points lie in front of the camera, at depths from about 14 to 25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(4f, 0f, -2f)]
    [InlineData(-6f, 3f, 8f)]
    [InlineData(2f, -1f, 15f)]
    public void A_ray_through_a_points_screen_position_passes_through_the_point(float px, float py, float pz)
    {
        var (_, camera) = TownCamera();
        var p = new Vector3(px, py, pz);
        var screen = camera.WorldToScreenPoint(p);
        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The dot product with a unit direction gives the distance along the ray to the spot
        // nearest p, so what remains between that spot and p is the miss.
        float along = Vector3.Dot(p - ray.Origin, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), p) < 1e-3f, $"misses by {Vector3.Distance(ray.GetPoint(along), p)}");
        // The Z of screen still holds the depth, which is what lets a pixel lead back to one point
        // and not a whole line.
        Assert.Equal(p.X, camera.ScreenToWorldPoint(screen).X, 3);
        Assert.Equal(p.Z, camera.ScreenToWorldPoint(screen).Z, 3);
    }

    [Fact]
    public void The_middle_of_the_screen_casts_onto_the_ground_at_the_looked_at_point()
    {
        var (_, camera) = TownCamera();
        var ray = camera.ScreenPointToRay(new Vector2(540, 960));
        Assert.True(ray.IntersectHorizontalPlane(0f, out var hit));
        Assert.True(hit.Length() < 1e-3f);
        // The ray starts on the near plane and not at the camera's own position.
        Assert.Equal(camera.NearClipPlane, Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward), 3);
    }

    [Fact]
    public void Points_behind_the_camera_have_negative_depth()
    {
        var (_, camera) = TownCamera();
        // This point is (10, 10, -10) away from the camera, straight against its forward axis, so
        // its depth is about -17.32.
        Assert.True(camera.WorldToViewportPoint(new Vector3(20, 20, -20)).Z < 0);
    }

    [Fact]
    public void Main_prefers_the_tagged_camera_and_forgets_disabled_ones()
    {
        var (_, tagged) = TownCamera();
        // Without the tag this camera is chosen only once the tagged one is disabled.
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }
}

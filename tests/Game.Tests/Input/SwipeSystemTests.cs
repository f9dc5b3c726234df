/*
 * Checks swipe recognition at two levels: the static direction finders get unit vectors at chosen
 * angles, and a SwipeSystem in a headless host gets pointer frames. Each frame sets the pointer
 * and then steps the host once, so the order of the frames is the gesture. The raised events
 * gather in one list and are compared by their place in it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.Systems.Input;

namespace Game.Tests.Input;

public class SwipeSystemTests
{
    /// <summary>
    /// At 45, 135 and 225 degrees both components are equally large, and the four-way finder must
    /// answer with the vertical one.
    /// </summary>
    [Theory]
    [InlineData(0, SwipeDirection.Right, SwipeDirection.Right)]
    [InlineData(20, SwipeDirection.Right, SwipeDirection.Right)]
    [InlineData(30, SwipeDirection.Right, SwipeDirection.UpRight)]
    [InlineData(45, SwipeDirection.Up, SwipeDirection.UpRight)]
    [InlineData(60, SwipeDirection.Up, SwipeDirection.UpRight)]
    [InlineData(90, SwipeDirection.Up, SwipeDirection.Up)]
    [InlineData(135, SwipeDirection.Up, SwipeDirection.UpLeft)]
    [InlineData(160, SwipeDirection.Left, SwipeDirection.Left)]
    [InlineData(225, SwipeDirection.Down, SwipeDirection.DownLeft)]
    [InlineData(270, SwipeDirection.Down, SwipeDirection.Down)]
    [InlineData(300, SwipeDirection.Down, SwipeDirection.DownRight)]
    [InlineData(330, SwipeDirection.Right, SwipeDirection.DownRight)]
    public void Directions_by_angle_above_the_rightward_axis(double degrees, SwipeDirection four, SwipeDirection eight)
    {
        double r = degrees * Math.PI / 180.0;
        var v = new Vector2((float)Math.Cos(r), (float)Math.Sin(r));
        Assert.Equal(four, SwipeSystem.FindSwipeFourDirection(v));
        Assert.Equal(eight, SwipeSystem.FindSwipeEightDirection(v));
    }

    [Fact]
    public void Each_release_raises_both_swipes_with_its_positions_and_a_still_release_gives_none()
    {
        var host = new HeadlessHost();
        host.Runtime.Platform.SetScreenSize(1080, 1920);
        var input = new GameObject("Input").AddComponent<InputSystem>();
        var swipes = new GameObject("Swipes");
        // Kept inactive while the component is added, so that Construct hands over the input
        // before activation.
        swipes.SetActive(false);
        var swipe = swipes.AddComponent<SwipeSystem>();
        swipe.Construct(input);
        swipes.SetActive(true);
        var seen = new List<(string Kind, SwipeData Data)>();
        swipe.OnFourSwipe += d => seen.Add(("four", d));
        swipe.OnEightSwipe += d => seen.Add(("eight", d));

        void Frame(float x, float y, bool held)
        {
            host.Runtime.Input.SetPointer(new Vector2(x, y), held);
            host.Step();
        }

        // Up the screen and to the right at 45 degrees (the host's y grows downward).
        Frame(100, 1000, false);
        Frame(100, 1000, true);
        Frame(300, 800, true);
        Frame(300, 800, false);
        Assert.Equal(2, seen.Count);
        // Positions come out with y measured from the bottom of the 1920 high screen: 1000 becomes
        // 920 and 800 becomes 1120.
        Assert.Equal(("four", new SwipeData(new Vector2(100, 920), new Vector2(300, 1120), SwipeDirection.Up)), seen[0]);
        Assert.Equal(SwipeDirection.UpRight, seen[1].Data.Direction);

        // Press and release at one point still raise both events, with None as direction.
        Frame(300, 800, true);
        Frame(300, 800, false);
        Assert.Equal(SwipeDirection.None, seen[2].Data.Direction);
        Assert.Equal(SwipeDirection.None, seen[3].Data.Direction);

        swipes.SetActive(false);
        Frame(300, 800, true);
        Frame(500, 800, false);
        Assert.Equal(4, seen.Count);
    }
}

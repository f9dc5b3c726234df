/*
 * Checks how queued key presses and the host's per-frame reading of held keys combine into the
 * pressed, held and released states a game sees. A reader component writes one text per Update,
 * and the tests compare that list with the expected frames. Queued presses must go in before the
 * frames are played. The last test sends a key through the UI instead and counts button clicks.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Input;

public class KeyQueueTests
{
    /// <summary>What the game sees of Enter and Space, frame by frame, in its Update.</summary>
    private sealed class KeyReader : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            var input = Runtime.Input;
            var parts = new List<string>();
            foreach (var key in new[] { Key.Enter, Key.Space })
            {
                if (input.IsKeyPressed(key)) parts.Add(key + " down");
                else if (input.IsKeyHeld(key)) parts.Add(key + " held");
                // Tested apart from the two above, so a frame with both a press and a release of
                // one key would show both.
                if (input.IsKeyReleased(key)) parts.Add(key + " up");
            }
            // A quiet frame adds "-", which keeps the list index equal to the frame index.
            Seen.Add(parts.Count == 0 ? "-" : string.Join(", ", parts));
        }
    }

    /// <summary>
    /// Plays one frame and clears its entry, so Seen[0] belongs to the first frame a test plays
    /// itself.
    /// </summary>
    private static (HeadlessHost Host, KeyReader Reader) World()
    {
        var host = new HeadlessHost();
        var reader = new GameObject("Reader").AddComponent<KeyReader>();
        host.Step();
        reader.Seen.Clear();
        return (host, reader);
    }

    /// <summary>Plays frames; with a host, each frame's reading says which keys are down at its poll.</summary>
    private static void Frames(HeadlessHost host, bool withHost, params Key[][] heldEachFrame)
    {
        foreach (var held in heldEachFrame)
        {
            // The keys must be set before the step that reads them. Without a host reading, the
            // empty arrays just count frames.
            if (withHost) host.Runtime.Input.SetKeys(held);
            host.Step();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_that_is_up_again_before_the_frame_is_pressed_in_one_frame_and_released_in_the_next(bool withHost)
    {
        var (host, reader) = World();
        host.Runtime.Input.QueueKeyPress(Key.Enter);
        Frames(host, withHost, [], [], []);
        Assert.Equal(["Enter down", "Enter up", "-"], reader.Seen);
        Assert.Equal(0, host.Runtime.Input.QueuedKeyPresses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_quick_taps_of_one_key_are_two_presses_and_another_key_is_not_held_back(bool withHost)
    {
        var (host, reader) = World();
        host.Runtime.Input.QueueKeyPress(Key.Enter);
        host.Runtime.Input.QueueKeyPress(Key.Enter);
        host.Runtime.Input.QueueKeyPress(Key.Space);
        Frames(host, withHost, [], [], [], [], []);
        // The second Enter has to wait for the first to be released: down in frame 1, up in 2,
        // down in 3, up in 4. Space does not queue behind it and goes down in frame 1.
        Assert.Equal(["Enter down, Space down", "Enter up, Space up", "Enter down", "Enter up", "-"], reader.Seen);
    }

    [Fact]
    public void A_press_the_host_also_sees_held_counts_once_and_lasts_until_the_host_sees_it_up()
    {
        var (host, reader) = World();
        host.Runtime.Input.QueueKeyPress(Key.Enter);
        Frames(host, withHost: true, [Key.Enter], [Key.Enter], []);
        Assert.Equal(["Enter down", "Enter held", "Enter up"], reader.Seen);
    }

    [Fact]
    public void A_key_held_and_pressed_again_between_two_frames_is_pressed_again_and_free_of_a_window_that_took_it()
    {
        var (host, reader) = World();
        var input = host.Runtime.Input;
        Frames(host, withHost: true, [Key.Enter]);
        // Taking the key hides it from the reader, so the next frame reads "-" although Enter is
        // still held. The queued press later ends that and counts as a new one.
        input.TakeKey(Key.Enter);
        Frames(host, withHost: true, [Key.Enter]);
        // Released and pressed again before the next poll: the host sees it held, its queue says it went down.
        input.QueueKeyPress(Key.Enter);
        Frames(host, withHost: true, [Key.Enter]);
        Assert.Equal(["Enter down", "-", "Enter down"], reader.Seen);
    }

    [Fact]
    public void A_quick_enter_presses_the_default_button_of_the_shown_window_once()
    {
        var scene = new UiScene();
        var button = scene.Button("OK", new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 100));
        int presses = 0;
        button.OnClick.AddListener(() => presses++);
        scene.Canvas.GameObject.AddComponent<KeyWindow>().DefaultButton = button;
        scene.Host.Step();

        new PointerDriver(scene.Host).PressKey(Key.Enter);
        // Further frames give a repeated or left-over press the chance to show up as a second
        // click.
        scene.Host.StepFrames(3);
        Assert.Equal(1, presses);
    }
}

/*
 * Tests how shown windows take Enter, Space and Escape before the rest of the game sees them.
 * Window builds a canvas with a KeyWindow and counts presses of its two buttons, while KeyWatcher
 * plays the world and notes the keys that still get through. Hit sends a key press and its release
 * over two frames. The last test works on InputState alone, to pin down how long a taken key stays
 * hidden.
 */
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class WindowKeysTests
{
    private sealed class KeyWatcher : Component
    {
        /// <summary>
        /// One entry per frame in which a key counts as newly pressed, so a single Hit adds at most
        /// one.
        /// </summary>
        public readonly List<Key> Seen = new();
        protected internal override void Update()
        {
            foreach (var key in new[] { Key.Enter, Key.Space, Key.Escape })
                if (Runtime.Input.IsKeyPressed(key)) Seen.Add(key);
        }
    }

    private sealed class Window
    {
        public readonly GameObject Root;
        public readonly Button Default;
        public readonly Button Close;
        public int Defaults, Closes;

        public Window(string name, int sortOrder, bool closable)
        {
            Root = new GameObject(name);
            var canvas = Root.AddComponent<Canvas>();
            canvas.SortOrder = sortOrder;
            Default = Make(canvas, "Default");
            Close = Make(canvas, "Close");
            Default.OnClick.AddListener(() => Defaults++);
            Close.OnClick.AddListener(() =>
            {
                Closes++;
                // Hiding the root takes the window off the stack, which lets the next Escape reach
                // the one below.
                Root.SetActive(false);
            });
            var keys = Root.AddComponent<KeyWindow>();
            keys.DefaultButton = Default;
            // A window that is not closable still has the button, but KeyWindow does not know it,
            // so Escape passes the window over.
            keys.CloseButton = closable ? Close : null;
        }

        private static Button Make(Canvas canvas, string name)
        {
            var rt = RectTransform.Create(name, canvas.Rect.Transform);
            rt.SizeDelta = new Vector2(100, 100);
            rt.GameObject.AddComponent<Image>();
            return rt.GameObject.AddComponent<Button>();
        }
    }

    private static void Hit(UiScene scene, Key key)
    {
        scene.Runtime.Input.SetKeys([key]);
        scene.Host.Step();
        // The release needs its own frame: a key left down would not count as a new press in the
        // next Hit.
        scene.Runtime.Input.SetKeys([]);
        scene.Host.Step();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_space_press_the_default_button_of_the_top_window_and_never_reach_the_world(Key key)
    {
        var scene = new UiScene();
        var world = new GameObject("World").AddComponent<KeyWatcher>();
        var below = new Window("Below", sortOrder: 5, closable: true);
        var above = new Window("Above", sortOrder: 10, closable: false);
        scene.Host.Step();

        // The frame before this lets the windows show up in WindowKeys.
        Assert.Equal(2, WindowKeys.For(scene.Runtime).Shown.Count);
        Assert.Same(above.Root, WindowKeys.For(scene.Runtime).Top!.GameObject);
        Hit(scene, key);
        Assert.Equal((0, 1), (below.Defaults, above.Defaults));
        Assert.Empty(world.Seen);

        // The last shown of two on the same sort order is on top.
        above.Root.SetActive(false);
        // Same sort order as the window below, so the order of showing has to decide.
        var again = new Window("Again", sortOrder: 5, closable: false);
        scene.Host.Step();
        Hit(scene, key);
        Assert.Equal((0, 1), (below.Defaults, again.Defaults));

        // With no window shown the keys go to the world.
        below.Root.SetActive(false);
        again.Root.SetActive(false);
        Hit(scene, key);
        // This also proves that the watcher works, so the empty list earlier means the key was
        // really taken.
        Assert.Equal([key], world.Seen);
    }

    [Fact]
    public void Escape_closes_the_topmost_window_that_can_be_closed_one_per_press()
    {
        var scene = new UiScene();
        var world = new GameObject("World").AddComponent<KeyWatcher>();
        var first = new Window("First", sortOrder: 1, closable: true);
        var second = new Window("Second", sortOrder: 2, closable: true);
        var top = new Window("Top", sortOrder: 3, closable: false);
        scene.Host.Step();

        // Top has the highest order but no close button, so Escape goes on to Second, and on the
        // next press to First.
        Hit(scene, Key.Escape);
        Assert.Equal((0, 1, 0), (first.Closes, second.Closes, top.Closes));
        Hit(scene, Key.Escape);
        Assert.Equal((1, 1), (first.Closes, second.Closes));
        // Only the window without a close button is left: Escape is still taken, nothing closes.
        Hit(scene, Key.Escape);
        Assert.True(top.Root.ActiveSelf);
        Assert.Empty(world.Seen);

        // A close button that cannot be pressed does not close its window.
        var locked = new Window("Locked", sortOrder: 4, closable: true);
        // First and Second are closed by now, so a press that wrongly got through would show in
        // this window's count.
        locked.Close.Interactable = false;
        scene.Host.Step();
        Hit(scene, Key.Escape);
        Assert.Equal(0, locked.Closes);
    }

    [Fact]
    public void A_key_taken_while_held_stays_taken_until_it_is_released_and_pressed_again()
    {
        var input = new InputState();
        input.SetKeys([Key.Enter]);
        input.TakeKey(Key.Enter);
        Assert.False(input.IsKeyPressed(Key.Enter));
        // Setting the same key again stands for the next frame with it still down; it must stay
        // hidden there.
        input.SetKeys([Key.Enter]);
        Assert.False(input.IsKeyHeld(Key.Enter));
        input.SetKeys([]);
        // The release of a taken key is hidden too, so code that acts on release does not react to
        // half a press.
        Assert.False(input.IsKeyReleased(Key.Enter));
        input.SetKeys([Key.Enter]);
        Assert.True(input.IsKeyPressed(Key.Enter));
    }
}

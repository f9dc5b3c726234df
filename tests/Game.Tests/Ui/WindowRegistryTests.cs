/*
 * Tests how MenuUI finds, shows and hides its windows, and which events and sounds go with that.
 * The nested Registry builds a menu on a headless host, counts OnPanelShowed and keeps the log in
 * memory. Windows are added first, then the host is stepped so that they initialise, and only then
 * are they shown or hidden by type.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.UI;

namespace Game.Tests.Ui;

public sealed class WindowRegistryTests
{
    private class Shop : BaseUIBehaviour
    {
    }

    /// <summary>
    /// A subtype of Shop. It is registered ahead of the plain shops, so a lookup that accepted
    /// subclasses would return it by mistake.
    /// </summary>
    private sealed class BigShop : Shop
    {
    }

    private sealed class Quests : BaseUIBehaviour
    {
    }

    private sealed class Registry
    {
        public readonly HeadlessHost Host = new();
        public readonly MemoryLogSink Log = new();
        public readonly MenuUI Menu;
        public int Showed;

        public Registry()
        {
            Host.Runtime.Log.AddSink(Log);
            Menu = new GameObject("UI").AddComponent<MenuUI>();
            Menu.OnPanelShowed += () => Showed++;
        }

        /// <summary>
        /// Creates a window under the menu and registers it. Call it before the host step that
        /// initialises the window, because hideOnInit has to be set by then. List order matters
        /// when two windows share a type.
        /// </summary>
        public T Add<T>(string name, bool hideOnInit = true) where T : BaseUIBehaviour, new()
        {
            var window = new GameObject(name, Menu.Transform).AddComponent<T>();
            window.hideOnInit = hideOnInit;
            Menu.uiPanels.Add(window);
            return window;
        }

        /// <summary>
        /// Sounds are observed through the log. The tests look for a line that carries the window's
        /// object name.
        /// </summary>
        public int SoundLines(string name) => Log.Entries.Count(e => e.Message == "Playing sound: " + name);
    }

    [Fact]
    public void Windows_are_found_by_their_exact_type_the_first_of_two_wins_and_a_missing_one_is_no_error()
    {
        var r = new Registry();
        var bigShop = r.Add<BigShop>("Big shop");
        var first = r.Add<Shop>("First shop");
        var second = r.Add<Shop>("Second shop");
        r.Host.Step();

        Assert.Same(first, r.Menu.GetPanel<Shop>());
        Assert.Same(first, r.Menu.Show<Shop>());
        Assert.True(first.IsShowed);
        Assert.False(second.IsShowed);
        Assert.False(bigShop.IsShowed);
        Assert.True(r.Menu.IsShowed<Shop>());
        Assert.False(r.Menu.IsShowed<BigShop>());

        // No window of the type: nothing opens, yet the registry still says a window was asked for.
        Assert.Null(r.Menu.Show<Quests>());
        // Two requests were made, one for the shop and one for the missing Quests, and both raise
        // OnPanelShowed.
        Assert.Equal(2, r.Showed);
        r.Menu.Hide<Quests>();
        Assert.False(r.Menu.IsShowed<Quests>());

        r.Menu.Hide<Shop>();
        Assert.False(first.IsShowed);

        // A destroyed window still in the list is never shown.
        r.Menu.Show<Shop>();
        GameObject.Destroy(first.GameObject);
        // The step lets the destruction take effect before the registry is asked again.
        r.Host.Step();
        Assert.False(r.Menu.IsShowed<Shop>());
    }

    [Fact]
    public void Show_activates_then_raises_on_show_then_plays_its_sound_every_time_and_hide_on_init_raises_on_hide_once()
    {
        var r = new Registry();
        var shop = r.Add<Shop>("Shop");
        int hides = 0;
        shop.OnHide += () => hides++;
        var order = new List<string>();
        // Records the state at the moment OnShow is raised. The window is already active, and the
        // sound count is one behind the number of shows (0, then 1), which proves that the sound
        // comes after the event.
        shop.OnShow += () => order.Add($"shown {shop.IsShowed}, sounds {r.SoundLines("Shop")}");
        r.Host.Step();
        Assert.Equal(1, hides);
        Assert.False(shop.IsShowed);

        r.Menu.Show<Shop>();
        // Showing a window that is already open is not skipped: it raises OnShow and plays the
        // sound again.
        r.Menu.Show<Shop>();
        Assert.Equal(["shown True, sounds 0", "shown True, sounds 1"], order);
        Assert.Equal(2, r.SoundLines("Shop"));

        var quiet = r.Add<Quests>("Quiet");
        quiet.playOpenSound = false;
        r.Host.Step();
        r.Menu.Show<Quests>();
        Assert.True(quiet.IsShowed);
        Assert.Equal(0, r.SoundLines("Quiet"));

        // A window left shown at start raises no hide.
        var open = r.Add<BigShop>("Open", hideOnInit: false);
        int openHides = 0;
        open.OnHide += () => openHides++;
        r.Host.Step();
        Assert.Equal((true, 0), (open.IsShowed, openHides));
    }
}

using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Boot;
using Ravnix.DeveloperUtilities;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.DevTools;

/// <summary>The hidden developer tools of the running game: the hold, the access code, and each tool's effect.</summary>
public sealed class DeveloperToolsTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public void Dispose() => _run.Dispose();

    private T Get<T>() where T : class => _run.Application!.Resolve<T>();

    private DeveloperToolsBuilder.Tools Tools => new(
        Get<DeveloperPanel>(), Get<DeveloperPanel>().accessPanel!, _run.Runtime.Scenes.PersistentScene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<DeveloperPanelEnabler>()).Single(),
        Get<QAConsole>(), Get<DeveloperPanel>().developerTools.OfType<DebugPanelOpener>().Single(), Get<PerfomanceTester>(), Get<DebugConsole>());

    private bool AccessShown => Tools.Access.content!.ActiveSelf;

    private void Press() => Tools.Enabler.OnPointerDown(new PointerEventData());

    private void Release() => Tools.Enabler.OnPointerUp(new PointerEventData());

    private void Login(string code)
    {
        Tools.Access.passwordInputField!.Text = code;
        Tools.Access.loginButton!.OnClick.Invoke();
    }

    [Theory]
    [InlineData(1f, 4.9f, false)]
    [InlineData(1f, 5.1f, true)]
    [InlineData(2f, 2.6f, true)]
    [InlineData(0f, 30f, false)]
    public void Holding_the_hidden_element_for_five_seconds_of_game_time_shows_the_access_panel(float timeScale, float realSeconds, bool shown)
    {
        _run.Runtime.Clock.TimeScale = timeScale;
        Press();
        _run.StepSeconds(realSeconds);
        Assert.Equal(shown, AccessShown);
    }

    [Fact]
    public void A_tester_opens_the_tools_with_the_pointer_and_the_keyboard()
    {
        var driver = new Engine.Hosting.PointerDriver(_run.Host);
        // The fader blocks touches until it has faded out.
        _run.StepSeconds(2f);
        driver.Hold("Hidden element", 5.2f);
        Assert.True(AccessShown);

        driver.Tap("Code field");
        _run.Runtime.Input.SetKeys([], "7395");
        _run.Host.Step();
        _run.Runtime.Input.SetKeys([]);
        Assert.Equal("7395", Tools.Access.passwordInputField!.Text);
        driver.Tap("Login button");

        Assert.False(AccessShown);
        Assert.True(Tools.Console.canvas!.Enabled);
        driver.Tap("QA button");
        Assert.True(Tools.Console.content!.ActiveSelf);
    }

    [Fact]
    public void A_release_stops_only_the_latest_press_so_an_earlier_finger_still_opens_the_panel()
    {
        Press();
        Release();
        _run.StepSeconds(6f);
        Assert.False(AccessShown);

        Press();
        _run.StepSeconds(1f);
        Press();
        Release();
        _run.StepSeconds(4.5f);
        Assert.True(AccessShown);
    }

    [Theory]
    [InlineData("7395", true)]
    [InlineData("7395 ", false)]
    [InlineData(" 7395", false)]
    [InlineData("7394", false)]
    [InlineData("", false)]
    public void Only_the_exact_code_shows_the_tools_and_a_wrong_one_leaves_the_panel_as_it_was(string code, bool granted)
    {
        Tools.Panel.TogglePanel();
        Login(code);
        Assert.Equal(granted, Tools.Console.canvas!.Enabled);
        Assert.Equal(!granted, AccessShown);
        if (!granted) Assert.Equal(code, Tools.Access.passwordInputField!.Text);
    }

    [Fact]
    public void The_code_is_the_setting_of_the_developer_tools_and_the_close_button_hides_the_tools_but_keeps_their_panels()
    {
        var setting = _run.Runtime.Services.Get<IContentLoader>().Load<DeveloperToolsConfig>(DeveloperToolsConfig.Path);
        Assert.Equal("7395", setting?.accessCode);
        Assert.Equal(setting!.accessCode, Tools.Access.PASSWORD);

        Tools.Panel.TogglePanel();
        Login("7395");
        Tools.Console.toggleConsole!.OnClick.Invoke();
        Assert.True(Tools.Console.content!.ActiveSelf);

        Tools.Panel.TogglePanel();
        Tools.Access.closeButton!.OnClick.Invoke();
        Assert.False(AccessShown);
        Assert.All(Tools.Panel.developerTools, t => Assert.False(t.canvas!.Enabled));
        Assert.True(Tools.Console.content.ActiveSelf);
    }

    [Fact]
    public void The_qa_console_adds_and_clears_the_chosen_currency_and_the_balance_is_saved()
    {
        var console = Tools.Console;
        var resources = Get<ResourcesDataController>();
        double gems = resources.GetCount(Resource.Gems);
        console.dropdownResource!.Value = (int)Resource.Gems;

        console.cointAmountInput!.Text = "";
        console.addResourceButton!.OnClick.Invoke();
        Assert.Equal(gems, resources.GetCount(Resource.Gems));

        console.cointAmountInput.Text = "1000";
        Assert.Equal(NumberConverterSystem.NumberConverter.Format(1000), console.coinAmountCount!.Content);
        console.addResourceButton.OnClick.Invoke();
        Assert.Equal(gems + 1000, resources.GetCount(Resource.Gems));
        _run.Quit();
        using (var next = new GameRun(_run.Paths.DataRoot).Boot())
            Assert.Equal(gems + 1000, next.Application!.Resolve<ResourcesDataController>().GetCount(Resource.Gems));
    }

    [Fact]
    public void Clearing_works_with_an_empty_amount()
    {
        var console = Tools.Console;
        var resources = Get<ResourcesDataController>();
        resources.AddResource(Resource.Gems, 50);
        console.dropdownResource!.Value = (int)Resource.Gems;

        console.cointAmountInput!.Text = "";
        console.removeResourceButton!.OnClick.Invoke();
        Assert.Equal(0, resources.GetCount(Resource.Gems));
    }

    [Theory]
    [InlineData("Money", Resource.Money)]
    [InlineData("Gems", Resource.Gems)]
    [InlineData("1", Resource.Gems)]
    [InlineData("gems", Resource.Money)]
    [InlineData("7", Resource.Money)]
    [InlineData("-1", Resource.Money)]
    [InlineData("Gold", Resource.Money)]
    public void A_resource_is_read_by_exact_member_name_or_defined_number_and_anything_else_is_money(string text, Resource expected) =>
        Assert.Equal(expected, QAConsole.ReadResource(text));

    [Fact]
    public void The_qa_console_adds_a_player_star_sets_the_time_scale_and_fills_the_build_line()
    {
        var console = Tools.Console;
        var progress = Get<GameProgressController>();
        int stars = progress.CurrentStars, level = progress.CurrentLevel;
        console.addStarButton!.OnClick.Invoke();
        Assert.True(progress.CurrentStars == stars + 1 || progress.CurrentLevel == level + 1);

        console.timeScaleSlider!.Value = 2.5f;
        Assert.Equal(2.5f, _run.Runtime.Clock.TimeScale);
        Assert.Equal("2.50", console.timeScaleText!.Content);

        console.TogglePanel();
        Assert.Equal("BUILD VERSION: " + _run.Runtime.Platform.Version, console.buildVersionText!.Content);
    }

    [Fact]
    public void Serve_visitor_raises_the_served_order_event_of_the_stage_and_changes_no_order()
    {
        var orders = _run.Stage!.Resolve<Orders.OrdersManager>();
        int served = 0;
        orders.OnServedOrder += () => served++;
        int open = orders.orders.Count;
        Tools.Console.serveVisitorButton!.OnClick.Invoke();
        Assert.Equal(1, served);
        Assert.Equal(open, orders.orders.Count);
    }

    [Fact]
    public void Toggling_the_ui_twice_restores_every_marked_element_and_a_graphic_made_invisible_stays_so()
    {
        var parent = new Engine.Scenes.GameObject("Marked");
        var canvas = parent.AddComponent<Canvas>();
        parent.AddComponent<QAHideCanvasContent>();
        var child = new Engine.Scenes.GameObject("Object", parent.Transform);
        child.AddComponent<QAHideObjectContent>();
        var visible = RectTransform.Create("Visible", parent.Transform).GameObject.AddComponent<Image>();
        visible.Color = visible.Color with { A = 0.8f };
        visible.GameObject.AddComponent<QAHideGraphicElementContent>();
        var invisible = RectTransform.Create("Invisible", parent.Transform).GameObject.AddComponent<Image>();
        invisible.Color = invisible.Color with { A = 0f };
        invisible.GameObject.AddComponent<QAHideGraphicElementContent>();
        _run.Host.Step();

        var console = Tools.Console;
        console.toggleMenuUIButton!.OnClick.Invoke();
        Assert.False(canvas.Enabled);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0f, visible.Color.A);
        Assert.Equal(QAConsole.ShowUIText, console.toggleMenuUIText!.Content);

        console.toggleMenuUIButton.OnClick.Invoke();
        Assert.True(canvas.Enabled);
        Assert.True(child.ActiveSelf);
        Assert.Equal(0.8f, visible.Color.A, 3);
        Assert.Equal(0f, invisible.Color.A);
        Assert.Equal(QAConsole.HideUIText, console.toggleMenuUIText.Content);

        Engine.Scenes.GameObject.DestroyImmediate(parent);
        Assert.Empty(QAConsole.hideableContents);
    }

    [Fact]
    public void The_performance_tester_switches_what_the_renderer_draws()
    {
        var tester = Tools.Tester;
        var world = RenderWorld.Of(_run.Runtime);
        var buttons = tester.holder!.GameObject.GetComponentsInChildren<PerfomanceTesterButton>(includeInactive: true)
            .Concat(tester.effectsHolder!.GameObject.GetComponentsInChildren<PerfomanceTesterButton>(includeInactive: true))
            .ToDictionary(b => b.text!.Content);
        Assert.True(buttons.ContainsKey("Skybox"), string.Join(", ", buttons.Keys));
        Assert.Contains("Shadows", buttons.Keys);
        Assert.Contains("Post Processing", buttons.Keys);

        var camera = world.Cameras.First();
        camera.DepthTextureMode = DepthTextureMode.Depth;
        world.Quality.SetQualityLevel(world.Quality.Levels.Count - 1);
        Assert.True(world.FeaturesFor(camera).Shadows);
        buttons["Shadows"].Click();
        Assert.False(world.FeaturesFor(camera).Shadows);
        Assert.Equal(PerfomanceTesterButton.OffColor, buttons["Shadows"].image!.Color);
        buttons["Shadows"].Click();
        Assert.True(world.FeaturesFor(camera).SoftShadows);

        tester.TogglePanel();
        var sky = world.Environment.Skybox;
        buttons["Skybox"].Click();
        Assert.Null(world.Environment.Skybox);
        tester.TogglePanel();
        tester.TogglePanel();
        buttons["Skybox"].Click();
        Assert.Same(sky, world.Environment.Skybox);

        if (buttons.TryGetValue("Fog", out var fog))
        {
            Assert.True(world.FeaturesFor(camera).Fog);
            fog.Click();
            Assert.False(world.FeaturesFor(camera).Fog);
        }
    }
}

/// <summary>The frame-rate counter: its ring, its display and the corner square that switches it.</summary>
public sealed class FpsCounterTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public void Dispose() => _run.Dispose();

    private FpsCounterActivator Activator => _run.Runtime.Scenes.PersistentScene.RootObjects
        .Single(o => o.Name == "[FpsCounterActivator]").GetComponent<FpsCounterActivator>()!;

    [Fact]
    public void Every_tenth_tap_on_the_corner_square_switches_the_counter()
    {
        var activator = Activator;
        var counter = activator.fpsCounter!;
        Assert.False(counter.ActiveSelf);
        for (int i = 1; i <= 20; i++)
        {
            activator.Click();
            Assert.Equal(i is >= 10 and < 20, counter.ActiveSelf);
        }
    }

    [Fact]
    public void The_square_is_64_pixels_at_a_1920_pixel_high_screen_in_the_top_right_corner()
    {
        _run.Runtime.Platform.SetScreenSize(608, 1080);
        var area = Activator.TapArea;
        Assert.Equal(36f, area.Width, 3);
        Assert.Equal(608f - 36f, area.X, 3);
        Assert.Equal(0f, area.Y);
    }

    [Fact]
    public void The_ring_starts_with_zeros_and_reports_average_highest_and_lowest()
    {
        var counter = new Engine.Scenes.GameObject("Counter").AddComponent<FpsCounter>();
        counter._frameRange = 4;
        counter.Record(1f / 16f);
        Assert.Equal((4, 16, 0), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));
        counter.Record(1f / 8f);
        counter.Record(1f / 16f);
        counter.Record(1f / 16f);
        Assert.Equal((14, 16, 8), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));

        counter._frameRange = 0;
        counter.Record(1f / 4f);
        Assert.Equal((4, 4, 4), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));
    }

    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(60, "60")]
    [InlineData(999, "999")]
    [InlineData(1000, "999")]
    [InlineData(int.MaxValue, "999")]
    [InlineData(-5, "00")]
    public void The_display_shows_two_digits_at_least_and_999_at_most(int fps, string shown) =>
        Assert.Equal(shown, FpsDisplay.TextFor(fps));
}

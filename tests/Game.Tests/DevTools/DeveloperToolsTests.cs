/*
 * Drives the developer tools of a booted game with simulated touches, typed text and stepped
 * frames, then reads the effect from the game's own services. The usual path is a long hold on the
 * hidden element, the access code, a tool's button and then a control in that tool's window; the
 * helpers Login and OpenConsole walk it. Two further classes cover the layout of the tools on
 * several screen sizes and the frame-rate counter. Nothing moves by itself: time passes through
 * the pointer driver and the Step calls, so a check has to come after the steps that cause its
 * effect.
 */
using System.Numerics;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Boot;
using Ravnix.DeveloperUtilities;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.UI;
using Stations;

namespace Game.Tests.DevTools;

/// <summary>The hidden developer tools of the running game: the hold, the access code, and each tool's effect, all through the pointer.</summary>
public sealed class DeveloperToolsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// booted game and leaves no time scale, login or balance to the next. The field initializer
    /// runs before the constructor body, which needs the host.
    /// </summary>
    private readonly GameRun _run = new GameRun().Boot();
    private readonly PointerDriver _finger;

    public DeveloperToolsTests()
    {
        _finger = new PointerDriver(_run.Host);
        // The fader blocks touches until it has faded out.
        _run.StepSeconds(2f);
    }

    public void Dispose() => _run.Dispose();

    private T Get<T>() where T : class => _run.Application!.Resolve<T>();

    /// <summary>
    /// Built anew at each read by resolving the parts from the running game, so it holds no state
    /// of its own. Single makes a missing or doubled enabler or debug opener fail here rather than
    /// in a later check.
    /// </summary>
    private DeveloperToolsBuilder.BuiltTools Tools => new(
        Get<DeveloperPanel>(), Get<DeveloperPanel>().accessPanel!, _run.Runtime.Scenes.PersistentScene.RootObjects
            .SelectMany(r => r.GetComponentsInChildren<DeveloperPanelEnabler>()).Single(),
        Get<QAConsole>(), Get<DeveloperPanel>().developerTools.OfType<DebugPanelOpener>().Single(), Get<PerfomanceTester>(), Get<DebugConsole>());

    private bool AccessShown => Tools.Access.content!.ActiveSelf;

    /// <summary>
    /// 5.2 seconds is a little over the five the hold needs at a time scale of 1; a test that slows
    /// the clock has to hold longer.
    /// </summary>
    private void OpenAccessPanel() => _finger.Hold("Hidden element", 5.2f);

    /// <summary>Types text into the field that has the focus.</summary>
    private void Type(string text)
    {
        // The text is offered for one step, and the call after it, which passes no text, withdraws
        // it before a later step can type it again.
        _run.Runtime.Input.SetKeys([], text);
        _run.Host.Step();
        _run.Runtime.Input.SetKeys([]);
    }

    /// <summary>Opens the access panel, puts <paramref name="code"/> in its field as it stands and presses Login.</summary>
    private void Login(string code = "7395")
    {
        // The code is written straight into the field, without focus or keyboard, so leading and
        // trailing spaces reach the login check untouched. The panel has to be open first, as the
        // Login button is pressed on the screen.
        OpenAccessPanel();
        Tools.Access.passwordInputField!.Text = code;
        _finger.Tap("Login button");
    }

    /// <summary>
    /// Goes through the full login with the right code and checks that the window is really open,
    /// so that a later failure points at the console's control and not at the way in.
    /// </summary>
    private QAConsole OpenConsole()
    {
        Login();
        _finger.Tap("QA button");
        Assert.True(Tools.Console.content!.ActiveSelf);
        return Tools.Console;
    }

    /// <summary>
    /// Picks from the open list by the item's object name, "Item " plus the enum member's name. The
    /// two checks show that the tap opened the list and that the choice closed it again.
    /// </summary>
    private void ChooseResource(Resource resource)
    {
        var console = Tools.Console;
        _finger.Tap(console.dropdownResource!.Rect);
        Assert.True(console.dropdownResource.IsExpanded);
        _finger.Tap("Item " + resource);
        Assert.False(console.dropdownResource.IsExpanded);
    }

    /// <summary>
    /// The wait counts scaled time: at scale 2, a hold of 2.6 real seconds is 5.2 game seconds and
    /// opens the panel, while at scale 0 even 30 real seconds add up to nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.9f, false)]
    [InlineData(1f, 5.1f, true)]
    [InlineData(2f, 2.6f, true)]
    [InlineData(0f, 30f, false)]
    public void Holding_the_hidden_element_for_five_seconds_of_game_time_shows_the_access_panel(float timeScale, float realSeconds, bool shown)
    {
        _run.Runtime.Clock.TimeScale = timeScale;
        _finger.Hold("Hidden element", realSeconds);
        Assert.Equal(shown, AccessShown);
        // A hold let go too soon has stopped its wait: it never opens the panel later.
        _run.StepSeconds(6f);
        Assert.Equal(shown, AccessShown);
    }

    /// <summary>
    /// Walks the whole way in by touch and typing, where Login sets the field's text directly. This
    /// is the test that covers focus and text entry in the code field.
    /// </summary>
    [Fact]
    public void A_tester_opens_the_tools_with_the_pointer_and_the_keyboard()
    {
        _finger.Hold("Hidden element", 5.2f);
        Assert.True(AccessShown);

        _finger.Tap("Code field");
        Type("7395");
        Assert.Equal("7395", Tools.Access.passwordInputField!.Text);
        _finger.Tap("Login button");

        Assert.False(AccessShown);
        Assert.True(Tools.Console.canvas!.Enabled);
        _finger.Tap("QA button");
        Assert.True(Tools.Console.content!.ActiveSelf);
    }

    /// <summary>
    /// A wait left running from the second tap would have lasted at least 1 + 4.5 = 5.5 seconds and
    /// opened the panel. Timed from its own press, the hold lasts 4.5 seconds and must not.
    /// </summary>
    [Fact]
    public void A_release_stops_the_wait_of_its_press_so_only_an_unbroken_hold_opens_the_panel()
    {
        _finger.Tap("Hidden element");
        _run.StepSeconds(6f);
        Assert.False(AccessShown);

        // The tap's wait does not run on into the hold that follows it: the hold is timed from its own press.
        _finger.Tap("Hidden element");
        _run.StepSeconds(1f);
        _finger.Hold("Hidden element", 4.5f);
        Assert.False(AccessShown);

        _finger.Hold("Hidden element", 5.2f);
        Assert.True(AccessShown);
    }

    /// <summary>
    /// The comparison is exact, with no trimming: a space before or after the right digits is
    /// refused. A refusal keeps the panel open with the text still in the field, so the tester can
    /// correct it.
    /// </summary>
    [Theory]
    [InlineData("7395", true)]
    [InlineData("7395 ", false)]
    [InlineData(" 7395", false)]
    [InlineData("7394", false)]
    [InlineData("", false)]
    public void Only_the_exact_code_shows_the_tools_and_a_wrong_one_leaves_the_panel_as_it_was(string code, bool granted)
    {
        Login(code);
        Assert.Equal(granted, Tools.Console.canvas!.Enabled);
        Assert.Equal(!granted, AccessShown);
        if (!granted) Assert.Equal(code, Tools.Access.passwordInputField!.Text);
    }

    [Fact]
    public void The_code_is_the_setting_of_the_developer_tools_and_the_close_button_hides_the_tools_but_keeps_their_panels()
    {
        // The code is loaded through the content loader and compared with what the panel holds, so
        // a panel that kept its own copy would fail once the setting changed.
        var setting = _run.Runtime.Services.Get<IContentLoader>().Load<DeveloperToolsConfig>(DeveloperToolsConfig.Path);
        Assert.Equal("7395", setting?.accessCode);
        Assert.Equal(setting!.accessCode, Tools.Access.PASSWORD);

        var console = OpenConsole();

        // The hidden element takes its hold over an open tool's window.
        OpenAccessPanel();
        Assert.True(AccessShown);
        _finger.Tap(Tools.Access.closeButton!.Rect);
        Assert.False(AccessShown);
        // Hiding works on the canvas of each tool, while an open window is a separate active flag
        // on its content. That is why the console's content can still be active when nothing of it
        // is drawn.
        Assert.All(Tools.Panel.developerTools, t => Assert.False(t.canvas!.Enabled));
        Assert.True(console.content!.ActiveSelf);
    }

    [Fact]
    public void The_qa_console_closes_with_its_close_button_and_blocks_the_screen_under_it_while_open()
    {
        // A button over the whole screen, above every window of the game, stands for what lies under the console.
        var under = new Engine.Scenes.GameObject("Under");
        var canvas = under.AddComponent<Canvas>();
        // One below the tool buttons, so the full-screen button cannot take the taps meant for
        // them.
        canvas.SortOrder = DeveloperToolsBuilder.ToolButtonsSortOrder - 1;
        var face = RectTransform.Create("Under face", under.Transform);
        face.AnchorMin = Vector2.Zero;
        face.AnchorMax = Vector2.One;
        face.SizeDelta = Vector2.Zero;
        face.GameObject.AddComponent<Image>().RaycastTarget = true;
        int pressed = 0;
        face.GameObject.AddComponent<Button>().OnClick.AddListener(() => pressed++);
        // Under the console's panel, far enough in that the squashed button is still under the finger.
        var outside = new Vector2(150f, _run.Runtime.Platform.ScreenHeight - 150f);

        var console = OpenConsole();
        // This tap should be swallowed by the open console. The same tap after closing raises the
        // count to 1, which proves that the button could be reached and that the earlier zero came
        // from the blocking.
        _finger.Tap(outside);
        Assert.Equal(0, pressed);

        _finger.Tap(console.closeButton!.Rect);
        Assert.False(console.content!.ActiveSelf);
        Assert.False(console.isOpened);
        _finger.Tap(outside);
        Assert.Equal(1, pressed);
        // The tool's button has to open the window again, so closing must not leave it stuck shut.
        _finger.Tap("QA button");
        Assert.True(console.content.ActiveSelf);
        Engine.Scenes.GameObject.DestroyImmediate(under);
    }

    [Fact]
    public void The_qa_console_adds_and_clears_the_chosen_currency_and_the_balance_is_saved()
    {
        var console = OpenConsole();
        var resources = Get<ResourcesDataController>();
        // Both balances are read before anything is pressed, because the checks compare
        // differences and do not depend on what a new game starts with.
        double gems = resources.GetCount(Resource.Gems), money = resources.GetCount(Resource.Money);
        // The list of resources opens over the Add button: the press on Gems chooses Gems and adds nothing.
        ChooseResource(Resource.Gems);
        Assert.Equal(Resource.Gems, console.SelectedResource);

        // The amount field is still empty here, and an empty amount has to add nothing.
        _finger.Tap(console.addResourceButton!.Rect);
        Assert.Equal(gems, resources.GetCount(Resource.Gems));

        _finger.Tap(console.cointAmountInput!.Rect);
        Type("1000");
        // The label beside the field shows the typed amount in the game's short number format, so
        // it is compared with the converter's own output and not with a fixed string.
        Assert.Equal(NumberConverterSystem.NumberConverter.Format(1000), console.coinAmountCount!.Content);
        _finger.Tap(console.addResourceButton.Rect);
        Assert.Equal(gems + 1000, resources.GetCount(Resource.Gems));
        // Money must stay as it was, which shows that the amount went to the chosen currency
        // alone.
        Assert.Equal(money, resources.GetCount(Resource.Money));
        // The first run has to quit before the second one boots on the same data folder, so that
        // the second reads a finished save. Finding the new balance there shows it was stored and
        // not merely held in memory.
        _run.Quit();
        using (var next = new GameRun(_run.Paths.DataRoot).Boot())
            Assert.Equal(gems + 1000, next.Application!.Resolve<ResourcesDataController>().GetCount(Resource.Gems));
    }

    [Fact]
    public void Clearing_works_with_an_empty_amount()
    {
        var console = OpenConsole();
        var resources = Get<ResourcesDataController>();
        // Gems are added first so that a balance of 0 at the end can only come from the clearing.
        resources.AddResource(Resource.Gems, 50);
        ChooseResource(Resource.Gems);

        Assert.Equal("", console.cointAmountInput!.Text);
        _finger.Tap(console.removeResourceButton!.Rect);
        Assert.Equal(0, resources.GetCount(Resource.Gems));
    }

    /// <summary>
    /// Names are case-sensitive, so "gems" falls back to Money. "7" is a number without a member:
    /// Enum.TryParse would accept it by itself, so the result also has to be a defined value.
    /// </summary>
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
    public void The_qa_console_adds_a_player_star_sets_the_time_scale_and_fills_the_scene_and_build_lines()
    {
        var console = OpenConsole();
        var scene = _run.Runtime.Scenes.ActiveScene;
        Assert.Equal("SCENE NAME: " + scene.Name, console.levelNameText!.Content);
        Assert.Equal("SCENE NUMBER IN BUILD: " + scene.BuildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture), console.levelNumberText!.Content);
        Assert.Equal("BUILD VERSION: " + _run.Runtime.Platform.Version, console.buildVersionText!.Content);

        var progress = Get<GameProgressController>();
        int stars = progress.CurrentStars, level = progress.CurrentLevel;
        _finger.Tap(console.addStarButton!.Rect);
        // A star can complete the player's level, and then the level goes up and the star count
        // need not be one higher. Either outcome counts as one star added.
        Assert.True(progress.CurrentStars == stars + 1 || progress.CurrentLevel == level + 1);

        // Setting the slider must change the game clock at once and write the value with two
        // decimals, so 2.5 reads "2.50".
        console.timeScaleSlider!.Value = 2.5f;
        Assert.Equal(2.5f, _run.Runtime.Clock.TimeScale);
        Assert.Equal("2.50", console.timeScaleText!.Content);
    }

    [Fact]
    public void Serve_visitor_raises_the_served_order_event_of_the_stage_and_changes_no_order()
    {
        // Orders belong to the stage, so they are resolved from the stage's container and not from
        // the application's. The listener is added before the press, or the event would be missed.
        var orders = _run.Stage!.Resolve<Orders.OrdersManager>();
        int served = 0;
        orders.OnServedOrder += () => served++;
        int open = orders.orders.Count;
        var console = OpenConsole();
        _finger.Tap(console.serveVisitorButton!.Rect);
        Assert.Equal(1, served);
        // The number of open orders is the same as before the press: the button raises the event
        // without taking an order off the list.
        Assert.Equal(open, orders.orders.Count);
    }

    [Fact]
    public void Pay_every_bank_pays_into_each_built_bank_and_no_key_does_it_without_the_login()
    {
        var stations = _run.Stage!.Resolve<StationsController>().stations;
        var buildings = _run.Stage.Resolve<GameBuildingsController>();
        // A station has to be built before its bank can be paid, so the test builds one and
        // compares the bank before and after.
        buildings.SetAsBuilded(StationType.SnackBar, 1);
        // A local function and not a stored value, so each call reads the bank as it is at that
        // moment.
        double Bank() => buildings.GetCollectedProfit(StationType.SnackBar);
        double before = Bank();

        // B, which used to pay, pays nothing now.
        _run.Runtime.Input.SetKeys([Engine.Input.Key.B]);
        _run.Host.Step();
        _run.Runtime.Input.SetKeys([]);
        _run.Host.Step();
        Assert.Equal(before, Bank());

        var console = OpenConsole();
        Assert.Equal(QAConsole.PayBanksText, console.payBanksButton!.GetComponentInChildren<Text>()!.Content);
        _finger.Tap(console.payBanksButton.Rect);
        double paid = Bank() - before;
        Assert.True(paid > 0);
        // Stations that are not built must still hold nothing, so the payment skips them.
        Assert.All(stations.Where(s => !buildings.IsBuilded(s.Type)), s => Assert.Equal(0, buildings.GetCollectedProfit(s.Type)));

        // A full bank takes no more.
        var snackBar = stations.Single(s => s.Type == StationType.SnackBar);
        // The limit of 50 presses ends the loop even if the bank never fills; the check after it
        // then fails instead of the test hanging.
        for (int i = 0; i < 50 && !snackBar.IsFullBank; i++) _finger.Tap(console.payBanksButton.Rect);
        Assert.True(snackBar.IsFullBank);
        double full = Bank();
        _finger.Tap(console.payBanksButton.Rect);
        Assert.Equal(full, Bank());
    }

    /// <summary>
    /// The investor must be idle at the start, or the busy flag after the press would prove
    /// nothing.
    /// </summary>
    [Fact]
    public void Call_the_investor_sends_him_out_at_once_at_level_one_and_not_a_second_time_while_he_is_out()
    {
        var manager = _run.Stage!.Resolve<RewardInvestorSystem.RewardInvestorManagerBase>();
        var investor = (RewardInvestorSystem.Investor)manager.investor!;
        Assert.False(investor.IsBusy);

        var console = OpenConsole();
        Assert.Equal(QAConsole.CallInvestorText, console.callInvestorButton!.GetComponentInChildren<Text>()!.Content);
        _finger.Tap(console.callInvestorButton.Rect);
        Assert.True(investor.IsBusy);
        // The camera goes to him, so the tester sees him.
        _run.StepSeconds(1f);
        // The camera has had a second to travel, and its pivot must then be within one world unit
        // of him.
        Assert.InRange(System.Numerics.Vector3.Distance(_run.Stage.Resolve<CameraController>().GetPivotPosition(), investor.Transform.Position), 0f, 1f);
        var offer = investor.Rewards;

        _finger.Tap(console.callInvestorButton.Rect);
        // Assert.Same compares references: a second call that went through would have given him a
        // new set of rewards, even if their contents were equal.
        Assert.Same(offer, investor.Rewards);
        Assert.False(manager.IsWaiting);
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
        // An alpha of 0.8 tells a restored value from a plain reset to 1. The element with alpha 0
        // below covers the other side: showing the UI must not make it visible.
        visible.Color = visible.Color with { A = 0.8f };
        visible.GameObject.AddComponent<QAHideGraphicElementContent>();
        var invisible = RectTransform.Create("Invisible", parent.Transform).GameObject.AddComponent<Image>();
        invisible.Color = invisible.Color with { A = 0f };
        invisible.GameObject.AddComponent<QAHideGraphicElementContent>();
        // The new components get one frame to start before the console hides them.
        _run.Host.Step();

        var console = OpenConsole();
        _finger.Tap(console.toggleMenuUIButton!.Rect);
        Assert.False(canvas.Enabled);
        Assert.False(child.ActiveSelf);
        Assert.Equal(0f, visible.Color.A);
        Assert.Equal(QAConsole.ShowUIText, console.toggleMenuUIText!.Content);

        _finger.Tap(console.toggleMenuUIButton.Rect);
        Assert.True(canvas.Enabled);
        Assert.True(child.ActiveSelf);
        // Compared to three decimals, since the alpha is a float that has been set to 0 and back.
        Assert.Equal(0.8f, visible.Color.A, 3);
        Assert.Equal(0f, invisible.Color.A);
        Assert.Equal(QAConsole.HideUIText, console.toggleMenuUIText.Content);

        Engine.Scenes.GameObject.DestroyImmediate(parent);
        // The list is static and would outlive this game, so destroyed elements have to take
        // themselves out of it.
        Assert.Empty(QAConsole.hideableContents);
    }

    /// <summary>
    /// Finds the switches by their label, from both holders. Inactive ones are included because
    /// callers may ask while the window is closed. ToDictionary throws if two switches share a
    /// label.
    /// </summary>
    private Dictionary<string, PerfomanceTesterButton> TesterButtons(PerfomanceTester tester) =>
        tester.holder!.GameObject.GetComponentsInChildren<PerfomanceTesterButton>(includeInactive: true)
            .Concat(tester.effectsHolder!.GameObject.GetComponentsInChildren<PerfomanceTesterButton>(includeInactive: true))
            .ToDictionary(b => b.text!.Content);

    private void Press(PerfomanceTesterButton button) => _finger.Tap(button.button!.Rect);

    [Fact]
    public void The_performance_tester_switches_what_the_renderer_draws()
    {
        var tester = Tools.Tester;
        var world = RenderWorld.Of(_run.Runtime);
        var buttons = TesterButtons(tester);
        // On failure the message lists the labels that were found.
        Assert.True(buttons.ContainsKey("Skybox"), string.Join(", ", buttons.Keys));
        Assert.Contains("Shadows", buttons.Keys);
        Assert.Contains("Post Processing", buttons.Keys);

        var camera = world.Cameras.First();
        camera.DepthTextureMode = DepthTextureMode.Depth;
        // The last quality level is chosen so that shadows are drawn to begin with; otherwise the
        // first press would have nothing to switch off.
        world.Quality.SetQualityLevel(world.Quality.Levels.Count - 1);
        Login();
        _finger.Tap("Perf button");
        Assert.True(world.FeaturesFor(camera).Shadows);
        Press(buttons["Shadows"]);
        Assert.False(world.FeaturesFor(camera).Shadows);
        Assert.Equal(PerfomanceTesterButton.OffColor, buttons["Shadows"].image!.Color);
        Press(buttons["Shadows"]);
        // The second press must bring back soft shadows, so the former kind is restored and not
        // just some shadows.
        Assert.True(world.FeaturesFor(camera).SoftShadows);

        // The skybox is kept while it is switched off, and survives closing and reopening the
        // window: the same object has to come back.
        var sky = world.Environment.Skybox;
        Press(buttons["Skybox"]);
        Assert.Null(world.Environment.Skybox);
        _finger.Tap(tester.closeButton!.Rect);
        Assert.False(tester.content!.ActiveSelf);
        _finger.Tap("Perf button");
        Press(buttons["Skybox"]);
        Assert.Same(sky, world.Environment.Skybox);

        // The fog switch may be missing, so its part runs only when the button exists.
        if (buttons.TryGetValue("Fog", out var fog))
        {
            Assert.True(world.FeaturesFor(camera).Fog);
            Press(fog);
            Assert.False(world.FeaturesFor(camera).Fog);
        }
    }

    [Fact]
    public void The_shadows_button_shows_off_once_the_adaptive_quality_has_turned_the_shadows_off()
    {
        var tester = Tools.Tester;
        var world = RenderWorld.Of(_run.Runtime);
        var camera = world.Cameras.First();
        var adaptive = Get<AdaptivePerformanceController>();
        adaptive.SetHighSettings();
        // The button is fetched once and its colour read again after each change, which shows that
        // the open window updates it without being rebuilt.
        var shadows = TesterButtons(tester)["Shadows"];
        Login();
        _finger.Tap("Perf button");
        Assert.Equal(PerfomanceTesterButton.OnColor, shadows.image!.Color);

        // Two slow windows step the quality down to Low, which draws no shadows; the open panel follows.
        adaptive.avgFPS = 10f;
        adaptive.ChoseSettings();
        // After one slow reading the button still shows on; the second reading is what turns the
        // shadows off.
        Assert.Equal(PerfomanceTesterButton.OnColor, shadows.image.Color);
        adaptive.ChoseSettings();
        Assert.False(world.FeaturesFor(camera).Shadows);
        Assert.Equal(PerfomanceTesterButton.OffColor, shadows.image.Color);

        // Opened again it still tells the truth, and a press cannot show shadows the quality level does not draw.
        _finger.Tap(tester.closeButton!.Rect);
        _finger.Tap("Perf button");
        Assert.Equal(PerfomanceTesterButton.OffColor, shadows.image.Color);
        // The switch can take shadows away but not add them to a level that has none, so the
        // colour must stay off after the press.
        Press(shadows);
        Assert.False(world.FeaturesFor(camera).Shadows);
        Assert.Equal(PerfomanceTesterButton.OffColor, shadows.image.Color);
        // Low draws no effects either: the volume's button says so.
        Assert.Equal(PerfomanceTesterButton.OffColor, TesterButtons(tester)["Post Processing"].image!.Color);
    }
}

/// <summary>Where the developer tools stand on the screen: clear of the main screen's buttons, their windows inside it.</summary>
public sealed class DeveloperToolsLayoutTests
{
    private static Engine.Core.Rect Of(RectTransform rect) => rect.ScreenRect;

    /// <summary>
    /// Rectangles that merely touch share no area, with zero width or height in common, and do not
    /// count as overlapping.
    /// </summary>
    private static bool Overlap(Engine.Core.Rect a, Engine.Core.Rect b) => a.Intersect(b) is { Width: > 0, Height: > 0 };

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: on a screen 720 wide, a
    /// right edge at 720.5 still counts as inside.
    /// </summary>
    private static bool Inside(Engine.Core.Rect inner, Engine.Core.Rect outer) =>
        inner.XMin >= outer.XMin - 0.5f && inner.YMin >= outer.YMin - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The sizes cover a tall screen, the same shape at half the size, a nearly square one and a
    /// wide one, because buttons anchored to different corners come closest on different shapes.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(360, 640)]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    public void The_tool_buttons_and_the_frame_rate_counter_cover_no_button_of_the_main_screen_and_the_windows_fit(int width, int height)
    {
        using var run = new GameRun().Boot();
        run.Runtime.Platform.SetScreenSize(width, height);
        var app = run.Application!;
        var panel = app.Resolve<DeveloperPanel>();
        // The tools are shown directly, without hold or code, as only their places matter here.
        panel.ShowTools();
        var fps = run.Runtime.Scenes.PersistentScene.RootObjects.Single(o => o.Name == "[FpsCounterActivator]").GetComponent<FpsCounterActivator>()!;
        fps.fpsCounter!.SetActive(true);
        // The new screen size and the newly shown objects need frames to be laid out, so the steps
        // come before any rectangle is read.
        run.Host.Step();
        run.Host.Step();

        var hud = app.Resolve<MenuUI>().GetPanel<LevelUI>()!;
        var view = hud.levelView!;
        var screen = new Engine.Core.Rect(0, 0, width, height);
        var mainScreen = new List<(string Name, Engine.Core.Rect Rect)>
        {
            ("level badge", Of(view.levelText!.Rect.Parent!)),
            ("level star", Of(view.starImage!.Rect)),
            ("star bar", Of(view.backgroundProgressSlider!.Rect)),
            ("settings", Of(hud.buttonSettings!.Rect)),
            ("money", Of(RectTransform.Of(hud.moneyCounter!.GameObject))),
            ("gems", Of(RectTransform.Of(hud.gemsCounter!.GameObject))),
        };
        foreach (var button in new[] { hud.buttonDailyGift, hud.buttonMilestones, hud.buttonGlobalMap, hud.upgradeButton!.button, hud.boosterButton!.button, hud.buttonNextStage })
            mainScreen.Add((button!.GameObject.Name, Of(button.Rect)));

        // The tools' own buttons are listed under their type names, and the counter joins them,
        // because it must keep clear of the same things.
        var ours = panel.developerTools.Select(t => (t.GetType().Name, Of(t.toggleConsole!.Rect))).ToList();
        ours.Add(("frame-rate counter", Of(fps.fpsCounter.GetComponentsInChildren<Image>().First().Rect)));
        foreach (var (name, rect) in ours)
        {
            Assert.True(Inside(rect, screen), $"{name} {rect} leaves the {width}x{height} screen");
            foreach (var (theirs, other) in mainScreen)
                Assert.False(Overlap(rect, other), $"{name} {rect} covers the {theirs} {other} at {width}x{height}");
            // An entry is kept from being compared with itself by its name, so each entry in the
            // list needs a name of its own.
            foreach (var (mine, again) in ours)
                if (mine != name) Assert.False(Overlap(rect, again), $"{name} covers {mine} at {width}x{height}");
        }

        // Tools without a window are passed over. The others are opened one at a time and closed
        // again, so each is measured with no other window open.
        foreach (var tool in panel.developerTools.Where(t => t.content is not null))
        {
            tool.content!.SetActive(true);
            run.Host.Step();
            // The window's visible area is the "Face" image directly under "Panel"; the name alone
            // could match the face of a button inside the window.
            var face = tool.content.GetComponentsInChildren<Image>().First(i => i.GameObject.Name == "Face" && i.Rect.Parent!.GameObject.Name == "Panel");
            Assert.True(Inside(Of(face.Rect), screen), $"{tool.GetType().Name}'s window {Of(face.Rect)} leaves the {width}x{height} screen");
            tool.content.SetActive(false);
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

    /// <summary>
    /// Taps 1 to 9 leave the counter hidden, the 10th shows it, 11 to 19 keep it, and the 20th
    /// hides it again, so the count starts over after each switch.
    /// </summary>
    [Fact]
    public void Every_tenth_tap_on_the_corner_square_switches_the_counter()
    {
        var activator = Activator;
        var counter = activator.fpsCounter!;
        var finger = new PointerDriver(_run.Host);
        var corner = activator.TapArea;
        Assert.False(counter.ActiveSelf);
        for (int i = 1; i <= 20; i++)
        {
            finger.Tap(corner.Center);
            Assert.Equal(i is >= 10 and < 20, counter.ActiveSelf);
        }
    }

    /// <summary>
    /// The square scales with the screen's height: 64 × 1080 / 1920 = 36 pixels. Its left edge is
    /// then 608 − 36 = 572, and 0 is the top.
    /// </summary>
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
        // A ring of four frames keeps the sums easy to follow. Record takes a frame's length in
        // seconds, and powers of two are exact in a float, so 1/16 gives exactly 16.
        counter._frameRange = 4;
        counter.Record(1f / 16f);
        // The ring holds 16, 0, 0, 0: the average is 16 / 4 = 4, and the unfilled places make the
        // lowest 0.
        Assert.Equal((4, 16, 0), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));
        counter.Record(1f / 8f);
        counter.Record(1f / 16f);
        counter.Record(1f / 16f);
        // Now it holds 16, 8, 16, 16, which add up to 56, and 56 / 4 = 14. The zeros are gone, so
        // the lowest is a real reading.
        Assert.Equal((14, 16, 8), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));

        // A range of 0 works as a ring of one frame, and changing the range drops the old
        // readings: the new 4 is average, highest and lowest.
        counter._frameRange = 0;
        counter.Record(1f / 4f);
        Assert.Equal((4, 4, 4), (counter.AverageFPS, counter.HighestPFS, counter.LowersFPS));
    }

    /// <summary>
    /// Values are held between 0 and 999 before they are written: −5 gives "00" and 1000 gives
    /// "999". Numbers below ten get a leading zero.
    /// </summary>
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

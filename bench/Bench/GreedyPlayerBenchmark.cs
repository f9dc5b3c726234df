using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Engine.DI;
using Engine.Hosting;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI;
using Stages;
using Stations;
using Units;
using WorldUISystem;

namespace Bench;

/// <summary>
/// The real game played stage after stage by a simple greedy player, on the virtual clock: the stage scene with
/// its traffic, staff and stations, driven through the windows and panels a player's taps reach, pressed with
/// the pointer. Every two seconds of game time the player taps through what the screen shows (the intro and
/// station dialogs, the level-up window's Claim, the hire bubbles), collects every bank, builds a station as soon
/// as it is unlocked and affordable, and otherwise buys the cheapest station level or shop row, saving up for a
/// waiting station instead of spending on levels worth more than a fiftieth of it, and claims every finished
/// quest's card. A stage ends when every station has its maximum level and every quest chapter is finished; the
/// player then opens the expansion window from the main screen's Expand button and presses its button, which
/// resets the stage into the next one (on the last stage the window's button is off, which the run checks).
///
/// `balance-play all` (or the stage numbers) plays the stages in sequence in one process, then each again
/// alone in a fresh game, and ends with `stages=N minutes=A,B,C speed=S`: the game minutes of each stage in
/// sequence and the slowest stage's game time over real time. The line before it sets each stage's speed in
/// sequence against its speed alone (later stages must not slow down with what came before: at least 0.8).
/// Prints, for each stage, the minute of every station built, shop row bought and player level reached, the
/// longest stretch without one of those, what each level paid against a minute of income, and the slots,
/// workers and use of each station at the end. `--limit MINUTES` caps a stage, `--frame SECONDS` sets the
/// frame, `--no-alone` skips the runs alone.
/// </summary>
public sealed class GreedyPlayerBenchmark : IBenchmark
{
    private const double DecisionInterval = 2;
    private const double SaveUpShare = 0.02;
    private const double SlowdownFloor = 0.8;
    private static readonly int MaxPurchasesPerDecision = (int)(DecisionInterval / UpgradeStationPanel.MultiUpgradeInterval);

    public string Name => "balance-play";
    public string Description => "the stages played in sequence through the game's windows by a greedy player, then each alone: minutes, speed, slowdown";

    public int Run(string[] args)
    {
        var stages = args.Where((a, i) => a.Length == 1 && char.IsDigit(a[0]) && (i == 0 || !args[i - 1].StartsWith("--", StringComparison.Ordinal))).Select(a => a[0] - '0').ToList();
        if (stages.Count == 0) stages = [1, 2, 3];
        double limitMinutes = 360;
        float frame = 0.2f;
        string? keepData = null;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--limit") limitMinutes = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--frame") frame = float.Parse(args[i + 1], CultureInfo.InvariantCulture);
            // The played run's data folder is kept there (its saves, preferences and events file).
            if (args[i] == "--data-dir") keepData = args[i + 1];
        }
        bool alone = !args.Contains("--no-alone");

        bool ok = true;
        var inSequence = new List<(int Stage, double Minutes, double Speed)>();
        using (var session = new GameSession(frameTime: frame, dataRoot: keepData))
        {
            for (int stage = 1; stage <= stages.Max(); stage++)
            {
                if (stage > 1 && !ExpandToNextStage(session, stage))
                {
                    ok = false;
                    break;
                }
                if (!stages.Contains(stage))
                {
                    // A stage not asked for is finished at once: all it passes on is the gems.
                    FinishAtOnce(session, stage);
                    continue;
                }
                var (finished, minutes, speed) = PlayStage(session, stage, limitMinutes);
                inSequence.Add((stage, minutes, speed));
                ok &= finished;
            }
            if (ok && stages.Max() == LastStage(session)) ok &= CheckLastStageWindow(session);
            foreach (var e in session.Errors) Console.WriteLine("error: " + e);
        }

        var inv = CultureInfo.InvariantCulture;
        var slowest = inSequence.MinBy(s => s.Speed);
        if (alone && inSequence.Count > 0)
        {
            var ratios = new List<string>();
            double slowestRatio = double.NaN;
            foreach (var (stage, _, speed) in inSequence)
            {
                using var fresh = new GameSession(frameTime: frame);
                if (stage > 1) StartAlone(fresh, stage);
                Console.WriteLine(string.Create(inv, $"-- stage {stage} alone:"));
                var (_, _, aloneSpeed) = PlayStage(fresh, stage, limitMinutes);
                double ratio = speed / Math.Max(aloneSpeed, 1e-9);
                if (stage == slowest.Stage) slowestRatio = ratio;
                ratios.Add(string.Create(inv, $"stage {stage} {speed:0}x in sequence / {aloneSpeed:0}x alone = {ratio:0.00}"));
            }
            Console.WriteLine("in sequence against alone: " + string.Join("; ", ratios) +
                string.Create(inv, $"; slowest in sequence (stage {slowest.Stage}) {slowestRatio:0.00} (at least {SlowdownFloor:0.0})"));
            ok &= slowestRatio >= SlowdownFloor;
        }
        Console.WriteLine(ok ? "OK" : "NOT OK");
        Console.WriteLine(string.Create(inv,
            $"stages={inSequence.Count} minutes={string.Join(",", inSequence.Select(s => s.Minutes.ToString("0", inv)))} speed={(inSequence.Count > 0 ? slowest.Speed : 0):0}"));
        return ok ? 0 : 1;
    }

    private static int LastStage(GameSession session) =>
        session.Resolve<Ravnix.Modules.AssetProvider.IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!.stages.Count;

    private static (bool Finished, double Minutes, double Speed) PlayStage(GameSession session, int stage, double limitMinutes)
    {
        var player = new GreedyPlayer(session, stage);
        var watch = Stopwatch.StartNew();
        bool finished = player.Play(limitMinutes * 60);
        double real = watch.Elapsed.TotalSeconds;
        player.Print(real);
        return (finished, player.Seconds / 60, player.Seconds / Math.Max(real, 1e-9));
    }

    /// <summary>
    /// What the player does at a finished stage: closes the station panel, taps the main screen's Expand button
    /// and the window's button, and waits for the next stage to load behind the fader.
    /// </summary>
    private static bool ExpandToNextStage(GameSession session, int next)
    {
        var finger = new PointerDriver(session.Host);
        var window = OpenExpansion(session, finger);
        if (window.buttonExpand is not { Interactable: true } button)
        {
            Console.WriteLine("the expansion window's button is off on a finished stage");
            return false;
        }
        finger.Tap(button.Rect);
        var progress = session.Resolve<GameProgressController>();
        var screen = session.Resolve<MenuUI>().GetPanel<LevelUI>()!;
        if (!session.Host.StepUntil(() => progress.CurrentStage == next && session.Runtime.Scenes.ActiveScene is { } s && SceneContext.Find(s) is not null && screen.IsShowed, 3000))
        {
            Console.WriteLine("the next stage never loaded");
            return false;
        }
        session.Host.StepSeconds(1f);
        return true;
    }

    private static ExpansionUI OpenExpansion(GameSession session, PointerDriver finger)
    {
        CloseStationPanels(session, finger);
        finger.Tap("Expand button");
        session.Host.StepSeconds(0.3f);
        var window = session.Resolve<MenuUI>().GetPanel<ExpansionUI>()!;
        if (!window.IsShowed) throw new InvalidOperationException("The Expand button opened no expansion window.");
        return window;
    }

    /// <summary>On the last stage the window opens, but its button is off and a press on it changes nothing.</summary>
    private static bool CheckLastStageWindow(GameSession session)
    {
        var finger = new PointerDriver(session.Host);
        var progress = session.Resolve<GameProgressController>();
        int stage = progress.CurrentStage;
        var window = OpenExpansion(session, finger);
        bool off = window.buttonExpand is { Interactable: false };
        if (window.buttonExpand is { } button) finger.Tap(button.Rect);
        session.Host.StepSeconds(1f);
        bool stayed = progress.CurrentStage == stage && window.IsShowed;
        finger.PressKey(Engine.Input.Key.Escape);
        Console.WriteLine(off && stayed ? $"stage {stage}, the last: the expansion window's button is off and a press stays on the stage" : $"stage {stage}, the last: the expansion window let the player past it");
        return off && stayed;
    }

    private static void CloseStationPanels(GameSession session, PointerDriver finger)
    {
        foreach (var panel in new StationPanel[] { session.Stage.Resolve<UpgradeStationPanel>(), session.Stage.Resolve<BuyStationPanel>() })
            if (panel.IsShowed) finger.PressKey(Engine.Input.Key.Escape);
        session.Host.StepSeconds(0.3f);
    }

    /// <summary>A stage not asked for: its records set to finished, so the window lets the player on.</summary>
    private static void FinishAtOnce(GameSession session, int stage)
    {
        var buildings = session.Resolve<GameBuildingsController>();
        var balance = session.Resolve<Ravnix.Modules.AssetProvider.IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(stage);
        foreach (var b in balance.StationsConfig.stationBalances)
        {
            var record = buildings.GetStationData(b.StationType);
            record.IsBuilded = true;
            record.Level = b.MaxLevel;
        }
        buildings.Save();
    }

    /// <summary>A fresh game moved straight to <paramref name="stage"/>, as a saved game on that stage starts.</summary>
    private static void StartAlone(GameSession session, int stage)
    {
        var progress = session.Resolve<GameProgressController>();
        progress.ToStage(stage);
        if (!session.Host.StepUntil(() => session.Runtime.Scenes.ActiveScene is { } s && SceneContext.Find(s) is not null && !session.Runtime.Scenes.IsLoading, 3000))
            throw new InvalidOperationException("The stage never loaded.");
        session.Host.StepSeconds(1f);
    }

    private sealed class GreedyPlayer
    {
        private readonly GameSession _session;
        private readonly int _stage;
        private readonly StageBalance _balance;
        private readonly GameBuildingsController _buildings;
        private readonly StationUpgradesController _upgrades;
        private readonly ResourcesDataController _resources;
        private readonly GameProgressController _progress;
        private readonly MenuUI _menu;
        private readonly List<(double Minute, string What)> _events = new();
        private readonly List<(int Level, double Minute, double Money, double IncomePerMinute)> _levelRewards = new();
        private readonly Dictionary<StationType, (double Busy, double Samples)> _use = new();
        private readonly Queue<(double Time, double Earned)> _income = new();
        private double _start;
        private double _spent;
        private double _rewarded;
        private int _reloads;
        private int _payments, _lastPayments;
        private double _lastPaymentAt;
        private readonly Stopwatch _stepping = new();
        private readonly Stopwatch _playing = new();
        private readonly PointerDriver _finger;
        private int _missedTaps;
        private int _questsClaimed;

        public GreedyPlayer(GameSession session, int stage)
        {
            _session = session;
            _stage = stage;
            _balance = session.Resolve<Ravnix.Modules.AssetProvider.IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(stage);
            _buildings = session.Resolve<GameBuildingsController>();
            _upgrades = session.Resolve<StationUpgradesController>();
            _resources = session.Resolve<ResourcesDataController>();
            _progress = session.Resolve<GameProgressController>();
            _menu = session.Resolve<MenuUI>();
            _finger = new PointerDriver(session.Host);
            _quests = session.Resolve<TasksSystem.TaskSystem>();
            _tasks = session.Resolve<TasksDataController>();
            _chapters = session.Resolve<Ravnix.Modules.AssetProvider.IAssetProvider>().Load<TasksSystem.TaskConfig>(AssetPath.TaskConfig)?.GetStageChapters(stage).ChaptersCount ?? 0;
        }

        private readonly TasksSystem.TaskSystem _quests;
        private readonly TasksDataController _tasks;
        private readonly int _chapters;

        public double Seconds => _session.GameSeconds - _start;

        private double Minute => Seconds / 60;

        private IEnumerable<StationBalance> Stations => _balance.StationsConfig.stationBalances;

        private bool StationsDone => Stations.All(b => _buildings.IsBuilded(b.StationType) && _buildings.GetLevel(b.StationType) >= b.MaxLevel);

        private bool Finished => StationsDone && _tasks.ChaptersCompleted >= _chapters;

        public bool Play(double limitSeconds)
        {
            _start = _session.GameSeconds;
            // The game's controllers outlive the stage: the player's own listeners go when its stage ends.
            _buildings.OnAddedProfit += OnPaid;
            _progress.OnLevelUp += OnLevelUp;
            _quests.OnClaimed += OnQuestClaimed;
            try
            {
                return PlayUntilEnd(limitSeconds);
            }
            finally
            {
                _buildings.OnAddedProfit -= OnPaid;
                _progress.OnLevelUp -= OnLevelUp;
                _quests.OnClaimed -= OnQuestClaimed;
            }
        }

        private void OnQuestClaimed() => _questsClaimed++;

        private void OnPaid(StationType _) => _payments++;

        private void OnLevelUp() => _events.Add((Minute, $"player level {_progress.CurrentLevel}"));

        private bool PlayUntilEnd(double limitSeconds)
        {
            double nextDecision = 0, nextSample = 0;
            while (Seconds < limitSeconds)
            {
                _stepping.Start();
                _session.Host.Step();
                _stepping.Stop();
                if (Seconds >= nextSample)
                {
                    Sample();
                    nextSample += 1;
                }
                if (Seconds < nextDecision) continue;
                nextDecision += DecisionInterval;
                _playing.Start();
                Claim();
                _session.CollectBanks();
                // Visitors' money, whether tapped or collected by a cashier: what the player holds and spent, less the level rewards.
                _income.Enqueue((Seconds, _resources.GetCount(Resource.Money) + _spent - _rewarded));
                while (_income.Count > 2 && _income.Peek().Time < Seconds - 120) _income.Dequeue();
                // No faster than the upgrade button's hold-to-repeat.
                // A purchase can raise the level: its window comes up over the panel and is claimed first, as a player must.
                for (int bought = 0; bought < MaxPurchasesPerDecision && BuyOne(); bought++) ClaimWindows();
                HireByReloadIfStuck();
                _playing.Stop();
                if (_payments != _lastPayments)
                {
                    _lastPayments = _payments;
                    _lastPaymentAt = Seconds;
                }
                else if (_payments > 0 && Seconds - _lastPaymentAt > 300)
                {
                    _events.Add((Minute, "stopped: no visitor paid for five minutes"));
                    PrintStuck();
                    return false;
                }
                if (Finished)
                {
                    _events.Add((Minute, "stage ends: every station at its maximum level and every quest chapter finished"));
                    // The last level's stars fly and its window comes up over the main screen; the player claims it.
                    for (int i = 0; i < 3; i++)
                    {
                        _session.Host.StepSeconds(2f);
                        ClaimWindows();
                    }
                    return true;
                }
            }
            _events.Add((Minute, "stopped: the time limit"));
            return false;
        }

        /// <summary>Where every unit on the stage stands when the payments stopped.</summary>
        private void PrintStuck()
        {
            foreach (var group in _session.Stage.Resolve<UnitsManager>().Units.Where(u => u.IsBusy)
                .GroupBy(u => $"{u.GetType().Name} {(u as Units.Transport.Vehicle)?.TargetStation} {(u as Staff)?.StationType}: {u.stateMachine?.CurrentPreset?.Key}").OrderBy(g => g.Key, StringComparer.Ordinal))
                Console.WriteLine($"    stuck: {group.Count(),3} {group.Key}");
            // A walker that never arrives holds its vehicle, and the vehicle its slot and queue.
            foreach (var walker in _session.Stage.Resolve<UnitsManager>().Units.OfType<Units.Visitors.HumanoidVisitor>().Where(u => u.IsBusy && u.meshAgent is not null && !u.DestinationReached))
            {
                var agent = walker.meshAgent!;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"    walking: {walker.GetType().Name} in {walker.stateMachine?.CurrentPreset?.Key} at {walker.Transform.Position} to {agent.Destination} ({System.Numerics.Vector3.Distance(walker.Transform.Position, agent.Destination):0.00} away, stopping {agent.StoppingDistance:0.00}) speed {agent.Velocity.Length():0.00} path {agent.PathStatus} corner {agent.NextCornerIndex}/{agent.PathCorners.Count} stopped {agent.IsStopped}"));
            }
        }

        /// <summary>Income per minute over the last two minutes of collections.</summary>
        private double IncomePerMinute
        {
            get
            {
                if (_income.Count < 2) return 0;
                var first = _income.Peek();
                var last = _income.Last();
                return last.Time > first.Time ? (last.Earned - first.Earned) / (last.Time - first.Time) * 60 : 0;
            }
        }

        /// <summary>Taps the dialogs' next button and the level-up window's Claim while they show, then every hire bubble.</summary>
        private void Claim()
        {
            ClaimWindows();
            // The staff manager's hire bubble, where the game shows one.
            if (_session.Stage.TryResolve<WorldItemSpawnerBase>() is { } spawner)
                foreach (var item in spawner.Items.ToList())
                    if (item.GetType().Name == "NewPurchase" && item.IsBusy)
                        item.GetType().GetMethod("OnClickClaim", BindingFlags.Public | BindingFlags.Instance)?.Invoke(item, null);
        }

        private void ClaimWindows()
        {
            for (int taps = 0; taps < 50; taps++)
            {
                if (_menu.GetPanel<DialogUI>() is { IsShowed: true } dialog)
                {
                    _session.Host.StepSeconds(0.4f);
                    _finger.Tap(dialog.NextButton.Rect);
                    continue;
                }
                if (_menu.GetPanel<LevelUpUI>() is { IsShowed: true } levelUp && !levelUp.IsClaimed && levelUp.buttonClaim is { } claim)
                {
                    var param = levelUp.LevelParam;
                    // The window scales in first.
                    _session.Host.StepSeconds(0.4f);
                    _finger.Tap(claim.Rect);
                    if (!levelUp.IsClaimed) _missedTaps++;
                    double paid = param?.RewardResources.Where(r => r.Resource == Resource.Money).Sum(r => r.Count) ?? 0;
                    _rewarded += paid;
                    _levelRewards.Add((_progress.CurrentLevel - 1, Minute, paid, IncomePerMinute));
                    _session.Host.StepSeconds(0.4f);
                    continue;
                }
                // A finished quest's card: its claim button, pressed once the card has slid in.
                if (_menu.GetPanel<LevelUI>() is { IsShowed: true, tasksPanel: { } quests } && quests.GetCompletedTaskItem() is { buttonClaim: { } claimQuest })
                {
                    int claimed = _questsClaimed;
                    _finger.Tap(claimQuest.Rect);
                    _session.Host.StepSeconds(0.6f);
                    if (_questsClaimed == claimed) _missedTaps++;
                    continue;
                }
                break;
            }
        }

        private int Workers(StationType kind) => (int)Math.Ceiling(_upgrades.GetUpgradeValue(kind, UpgradeType.AdditionalWorker));

        private int StaffOf(StationType kind) => _session.Stage.Resolve<UnitsManager>().Units.OfType<Staff>().Count(s => s.IsBusy && s.StationType == kind);

        /// <summary>
        /// Where the game has no in-play hiring yet, bought workers appear only when the stage is loaded again: the
        /// player then restarts the game, which the run counts.
        /// </summary>
        private void HireByReloadIfStuck()
        {
            foreach (var b in Stations)
                if (_buildings.IsBuilded(b.StationType) && StaffOf(b.StationType) < Workers(b.StationType))
                {
                    if (!_pendingSince.TryGetValue(b.StationType, out double since)) _pendingSince[b.StationType] = Seconds;
                    else if (Seconds - since > 10)
                    {
                        _pendingSince.Clear();
                        _reloads++;
                        _session.ReloadStage();
                        return;
                    }
                }
                else _pendingSince.Remove(b.StationType);
        }

        private readonly Dictionary<StationType, double> _pendingSince = new();

        private void Sample()
        {
            var stations = _session.Stage.Resolve<StationsController>();
            foreach (var b in Stations)
            {
                if (!_buildings.IsBuilded(b.StationType) || stations.GetStation(b.StationType) is not { } station) continue;
                var built = station.slots.Where(s => s.IsBuilded).ToList();
                if (built.Count == 0) continue;
                double busy = built.Count(s => s.ReservedUnits.Any(u => u is not Staff)) / (double)built.Count;
                var (sum, n) = _use.GetValueOrDefault(b.StationType);
                _use[b.StationType] = (sum + busy, n + 1);
            }
        }

        private bool BuyOne()
        {
            var offers = new List<(double Price, Resource Currency, bool Build, Func<string> What, Action Buy)>();
            var stations = _session.Stage.Resolve<StationsController>();
            double money = _resources.GetCount(Resource.Money);
            foreach (var b in Stations)
            {
                var kind = b.StationType;
                if (stations.GetStation(kind) is not { } station) continue;
                if (!_buildings.IsBuilded(kind))
                {
                    if (_progress.CurrentLevel < b.NeedLevel) continue;
                    offers.Add((b.OpenPrice.Sum(p => p.Count), Resource.Money, true, () => $"build {kind}", () => Build(station)));
                }
                else if (_buildings.GetLevel(kind) < b.MaxLevel)
                    offers.Add((_balance.StationsConfig.CalculateBuildingUpgradeCost(kind, _buildings.GetLevel(kind)), Resource.Money, false, () => "", () => Upgrade(station)));
            }
            for (int i = 0; i < _balance.Upgrades.GetUpgradeCount; i++)
            {
                var row = _balance.Upgrades.GetStageUpgrade(i);
                if (_upgrades.AvialableUpgrade(i) || (row.StationType != StationType.None && !_buildings.IsBuilded(row.StationType))) continue;
                int index = i;
                // A station serves nobody before its first worker, so that row is as urgent as a build.
                bool first = row.UpgradeType == UpgradeType.AdditionalWorker && Workers(row.StationType) == 0;
                offers.Add((row.Price, row.ResourceType, first, () => $"shop {row.UpgradeType} {row.StationType} {row.Value.ToString(CultureInfo.InvariantCulture)} ({row.Price.ToString("0.##", CultureInfo.InvariantCulture)} {row.ResourceType})", () => BuyRow(index, row)));
            }
            var waiting = offers.Where(o => o.Build && o.Price > money).Select(o => o.Price).DefaultIfEmpty(double.PositiveInfinity).Min();
            var affordable = offers.Where(o => o.Price <= _resources.GetCount(o.Currency))
                .Where(o => o.Build || o.Currency != Resource.Money || o.Price <= SaveUpShare * waiting)
                .OrderBy(o => o.Build ? 0 : 1).ThenBy(o => o.Currency == Resource.Gems ? 0 : 1).ThenBy(o => o.Price).ToList();
            if (affordable.Count == 0) return false;
            var best = affordable[0];
            double money0 = _resources.GetCount(Resource.Money);
            best.Buy();
            _spent += money0 - _resources.GetCount(Resource.Money);
            string what = best.What();
            if (what.Length > 0) _events.Add((Minute, what));
            return true;
        }

        /// <summary>The station tapped (what a tap on it in the world calls), then the build panel's button pressed.</summary>
        private void Build(Station station)
        {
            var panel = _session.Stage.Resolve<BuyStationPanel>();
            Open(panel, station);
            bool before = _buildings.IsBuilded(station.Type);
            if (panel.buttonOpen is { } open) _finger.Tap(open.Rect);
            if (_buildings.IsBuilded(station.Type) == before) _missedTaps++;
        }

        /// <summary>The station tapped when its panel is not open for it, then the upgrade button pressed once.</summary>
        private void Upgrade(Station station)
        {
            var panel = _session.Stage.Resolve<UpgradeStationPanel>();
            if (panel.CurrentStation != station || !panel.IsShowed) Open(panel, station);
            int before = _buildings.GetLevel(station.Type);
            if (panel.buttonUpgrade is { } button) _finger.Tap(button.Rect);
            if (_buildings.GetLevel(station.Type) == before) _missedTaps++;
        }

        /// <summary>A tap elsewhere closes an open panel first (here its Escape key), then the station is selected and its panel scales in.</summary>
        private void Open(StationPanel panel, Station station)
        {
            foreach (var open in new StationPanel[] { _session.Stage.Resolve<UpgradeStationPanel>(), _session.Stage.Resolve<BuyStationPanel>() })
                if (open.IsShowed) _finger.PressKey(Engine.Input.Key.Escape);
            // The level-up window, due once the level bar has filled, may come up meanwhile and close the panel.
            for (int attempt = 0; attempt < 3 && !panel.IsShowed; attempt++)
            {
                ClaimWindows();
                station.Select();
                _session.Host.StepSeconds(0.3f);
            }
            if (!panel.IsShowed) _missedTaps++;
        }

        /// <summary>What the upgrade shop does on a purchase: the row is recorded, then its price is spent.</summary>
        private void BuyRow(int index, StageUpgrade row)
        {
            _upgrades.AddUpgrade(index, row.UpgradeType, row.StationType, row.Value);
            _resources.AddResource(row.ResourceType, -row.Price);
        }

        public void Print(double real)
        {
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"== stage {_stage}: {Seconds / 60:0.0} game minutes in {real:0.0} s real ({Seconds / Math.Max(real, 1e-9):0}x real time), {_reloads} restarts to seat hired workers, {_missedTaps} taps that missed; real time in frames {_stepping.Elapsed.TotalSeconds:0.0} s, in the player's taps {_playing.Elapsed.TotalSeconds:0.0} s"));
            foreach (var (minute, what) in _events.Where(e => !e.What.StartsWith("shop", StringComparison.Ordinal) || true))
                Console.WriteLine(string.Create(inv, $"  {minute,6:0.0}  {what}"));
            var marks = _events.Select(e => e.Minute).Prepend(0).ToList();
            var gap = marks.Zip(marks.Skip(1), (a, b) => (From: a, Length: b - a)).MaxBy(g => g.Length);
            Console.WriteLine(string.Create(inv, $"  longest stretch without a station, shop row or level: {gap.Length:0.0} min from minute {gap.From:0.0}"));
            Console.WriteLine("  level rewards against income (money paid / a minute of income when claimed):");
            foreach (var (level, minute, paid, income) in _levelRewards.Where(r => r.Level >= 1))
                Console.WriteLine(string.Create(inv, $"    level {level,2} at {minute,6:0.0}: {paid,14:0} / {income,14:0} = {(income > 0 ? paid / income : double.PositiveInfinity),7:0.00} min"));
            Console.WriteLine("  stations at the end: slots, workers, use of built slots by visitors:");
            foreach (var b in Stations.OrderBy(b => b.BuildingNumber))
            {
                var (sum, n) = _use.GetValueOrDefault(b.StationType);
                Console.WriteLine(string.Create(inv, $"    {b.StationType,-16} level {_buildings.GetLevel(b.StationType),3} slots {_buildings.GetSlotCount(b.StationType)} workers {Workers(b.StationType)} use {(n > 0 ? sum / n : 0),5:P0}"));
            }
            Console.WriteLine(string.Create(inv, $"  quests claimed {_questsClaimed}, chapters finished {_tasks.ChaptersCompleted} of {_chapters}"));
            Console.WriteLine(string.Create(inv, $"  visitors paid {_payments} ({_payments / Math.Max(Seconds, 1):0.00} a second)"));
            Console.WriteLine(string.Create(inv, $"  income at the end {IncomePerMinute:0} a minute; money {_resources.GetCount(Resource.Money):0}, gems {_resources.GetCount(Resource.Gems):0}"));
        }
    }
}

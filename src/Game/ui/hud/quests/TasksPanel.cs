/*
 * Keeps the quest cards and the chapter's line rows in step with the task data. TasksPanel answers
 * load and refresh events by giving unshown quests a card. TasksProgress rebuilds its rows on load
 * and, after a delay, on a chapter change; claims and line changes only refresh the visible rows.
 * Each TaskLineItem counts its claimed quests from the stored records and pays the line reward
 * when it first finds the line complete. Cards and rows are pooled: an inactive one is free, and a
 * new one is injected before its first Show, which relies on the injected services.
 */
using Engine.DI;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using GameResourcesSystem;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using TasksSystem;

namespace Ravnix.UI;

/// <summary>The quest cards of the main screen: one card per live quest, from a pool of cards that is never emptied.</summary>
public sealed class TasksPanel : Component
{
    public RectTransform? tasksContainer;

    /// <summary>Makes one card under the container; the panel injects it.</summary>
    public Func<RectTransform, TaskItem>? taskItemPrefab;

    public List<TaskItem> items = new();

    [Inject] private TaskSystem _taskSystem = null!;
    [Inject] private DiContainer _diContainer = null!;

    protected override void OnEnable()
    {
        _taskSystem.OnLoaded += Show;
        _taskSystem.OnRefreshed += Show;
    }

    protected override void OnDisable()
    {
        _taskSystem.OnLoaded -= Show;
        _taskSystem.OnRefreshed -= Show;
    }

    /// <summary>Gives every live quest that no card shows a free card, in list order.</summary>
    public void Show()
    {
        // Only adds cards: one that is already up is left alone, and it hides itself at the end of
        // its claim. Without a free card or a factory the quest is skipped.
        foreach (var handler in _taskSystem.GetActiveTasks())
            if (!AvialableOnScreen(handler)) GetFreeItem()?.Show(handler);
    }

    public bool AvialableOnScreen(TaskHandler handler)
    {
        // Compares by identity, and only on busy cards, because a hidden card still holds the
        // handler it showed last.
        foreach (var item in items)
            if (item.IsBusy && ReferenceEquals(item.Handler, handler)) return true;
        return false;
    }

    /// <summary>The first busy card whose quest can be claimed, or none.</summary>
    public TaskItem? GetCompletedTaskItem()
    {
        foreach (var item in items)
            if (item.IsBusy && item.CanClaim) return item;
        return null;
    }

    private TaskItem? GetFreeItem()
    {
        foreach (var item in items)
            if (!item.IsBusy) return item;
        if (tasksContainer is null || taskItemPrefab is null) return null;
        var created = taskItemPrefab(tasksContainer);
        // Injection comes first, as Show uses the services. The card is then switched off because
        // a fresh one is active and would count as busy.
        _diContainer.InjectGameObject(created.GameObject);
        created.GameObject.SetActive(false);
        items.Add(created);
        return created;
    }
}

/// <summary>One task line of the chapter: its done-count, a bar and the line reward, which it pays by itself once the whole line is claimed.</summary>
public sealed class TaskLineItem : Component
{
    public GameObject? completedContainer;
    public Text? rewardCountText;
    public Image? rewardImage;
    public Text? taskCountText;
    public Slider? sliderProgress;
    public Slider? backgroundSliderProgress;
    public GlowAnimation? glowAnimation;

    [Inject] private TasksDataController _tasksData = null!;
    [Inject] private ResourcesDataController _resourcesController = null!;
    [Inject] private ResourceAnimatorBase _resourceAnimator = null!;

    /// <summary>
    /// Never null, so methods that run before the first Show have a line to read.
    /// </summary>
    private TaskLine _taskLine = new(0);
    private int _chapter;
    private int _line;

    public int Line => _line;

    public bool IsBusy => GameObject.ActiveSelf;

    public void Show(int chapter, int line, TaskLine taskLine)
    {
        _chapter = chapter;
        _line = line;
        _taskLine = taskLine;
        if (rewardImage is not null) rewardImage.Sprite = Kit.UiIcons.For(taskLine.RewardResource);
        if (rewardCountText is not null) rewardCountText.Content = NumberConverter.Format(taskLine.RewardCount);
        GameObject.SetActive(true);
        RefreshImmediately();
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnDestroy()
    {
        sliderProgress?.KillTweens();
        backgroundSliderProgress?.KillTweens();
    }

    /// <summary>
    /// Counts quests that are both reached and claimed; one without a record counts as not done. Of
    /// three quests, two claimed and one reached but unclaimed give 2.
    /// </summary>
    public int GetCompletedTasks(int chapter)
    {
        int done = 0;
        for (int i = 0; i < _taskLine.TaskCount; i++)
        {
            var data = _tasksData.PeekTaskData(chapter, _line, i);
            if (data is not null && data.Collected >= _taskLine.tasks[i].TargetCount && data.IsClaimed) done++;
        }
        return done;
    }

    public void RefreshTitle(int completedTasks)
    {
        if (taskCountText is not null) taskCountText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", completedTasks, _taskLine.TaskCount);
    }

    /// <summary>
    /// Only the row of the line being played shows its count; the others show just their bar.
    /// </summary>
    private void RefreshCountVisibility() => taskCountText?.GameObject.SetActive(_line == _tasksData.TaskLine);

    /// <summary>
    /// Two of three claimed quests fill the bar to about 0.67.
    /// </summary>
    private float Fill(int completed) => TaskItem.Fill(completed, _taskLine.TaskCount);

    /// <summary>
    /// Sets the bars without a tween, for a row that has just been given its line. It can also pay
    /// the reward, through CheckComplete.
    /// </summary>
    public void RefreshImmediately()
    {
        int completed = GetCompletedTasks(_chapter);
        RefreshCountVisibility();
        RefreshTitle(completed);
        CheckComplete(completed);
        sliderProgress?.KillTweens();
        backgroundSliderProgress?.KillTweens();
        if (sliderProgress is not null) sliderProgress.Value = Fill(completed);
        if (backgroundSliderProgress is not null) backgroundSliderProgress.Value = Fill(completed);
    }

    public void Refresh()
    {
        int completed = GetCompletedTasks(_chapter);
        RefreshTitle(completed);
        RefreshCountVisibility();
        // Runs before the slider check, so a row without bars still shows its mark and pays its
        // reward.
        CheckComplete(completed);
        if (sliderProgress is null || backgroundSliderProgress is null) return;
        var front = sliderProgress;
        var back = backgroundSliderProgress;
        front.KillTweens();
        back.KillTweens();
        back.TweenValue(Fill(completed), 0.5f).OnComplete(() =>
        {
            // A claim refreshes all busy rows; the ones whose count did not change end with equal
            // bars and must not glow.
            if (front.Value == back.Value) return;
            glowAnimation?.Play();
            front.TweenValue(back.Value, 0.1f);
        });
    }

    /// <summary>Shows the done mark once every quest is claimed, and then pays the line reward once per line record.</summary>
    public void CheckComplete(int completedTasks)
    {
        bool done = completedTasks >= _taskLine.TaskCount;
        completedContainer?.SetActive(done);
        // The stored claim flag, not the row, decides whether to pay, so showing a finished line
        // again pays nothing.
        if (!done || _tasksData.GetLineData(_chapter, _line).IsClaimed) return;
        // Recorded before the icons fly, so a refresh during the flight finds the line claimed and
        // does not pay a second time.
        _tasksData.ClaimLine(_chapter, _line);
        var from = completedContainer is not null ? RectTransform.Of(completedContainer).ScreenRect.Center : RectTransform.Of(GameObject).ScreenRect.Center;
        var resource = _taskLine.RewardResource;
        double count = _taskLine.RewardCount;
        // Whole icons only, from 0 to MaxIcons: a reward of 2.5 flies at most 2 icons but still
        // credits 2.5.
        int icons = (int)Math.Min(Math.Floor(Math.Max(count, 0)), ResourceAnimatorBase.MaxIcons);
        _resourceAnimator.Animate(from, resource, icons, () => _resourcesController.AddResource(resource, count));
    }
}

/// <summary>The chapter caption and the rows of the current sub-chapter's task lines; hidden once every chapter of the stage is done.</summary>
public sealed class TasksProgress : Component
{
    /// <summary>
    /// Longer than the 0.6 s a row's bars take (0.5 + 0.1), so the last claim can be seen before
    /// the rows are replaced.
    /// </summary>
    public const float ChapterChangeDelay = 1.8f;

    public TaskConfig? taskConfig;
    public RectTransform? mainRectTransform;
    public Text? chapterText;
    public RectTransform? parent;

    /// <summary>Makes one row under the parent; the block injects it.</summary>
    public Func<RectTransform, TaskLineItem>? taskLineItemPrefab;

    public string partString = "Part";

    public List<TaskLineItem> taskLineItems = new();

    [Inject] private TaskSystem _taskSystem = null!;
    [Inject] private TasksDataController _tasksData = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private DiContainer _diContainer = null!;

    /// <summary>
    /// The latest delayed rebuild, kept so that a newer chapter change or a disable can stop it.
    /// </summary>
    private CoroutineItem? _reload;

    /// <summary>
    /// Loads the config only when none has been assigned before the injection.
    /// </summary>
    [Inject]
    public void Construct(IAssetProvider assetProvider) => taskConfig ??= assetProvider.Load<TaskConfig>(AssetPath.TaskConfig);

    /// <summary>
    /// Looked up on each read, so it follows the current stage. Without a config or chapters for
    /// the stage it gives a new StageChapters, which spares callers a null check.
    /// </summary>
    private StageChapters Stage => taskConfig?.GetStageChapters(_progressController.CurrentStage) ?? new StageChapters();

    private SubChapters CurrentSubChapter => Stage.GetChapter(_tasksData.Chapter).GetSubChapter(_tasksData.SubChapter);

    protected override void OnEnable()
    {
        // OnLoad is a different event from the OnLoaded that the cards listen to.
        _taskSystem.OnLoad += OnLoad;
        _tasksData.OnChangedChapter += OnChangeChapter;
        _tasksData.OnChangedLine += Refresh;
        _taskSystem.OnClaimed += Refresh;
    }

    protected override void OnDisable()
    {
        _taskSystem.OnLoad -= OnLoad;
        _tasksData.OnChangedChapter -= OnChangeChapter;
        _tasksData.OnChangedLine -= Refresh;
        _taskSystem.OnClaimed -= Refresh;
        // Keeps a pending rebuild from running on a block that has been switched off.
        _reload?.Stop();
        _reload = null;
    }

    public void Refresh()
    {
        // The stored chapter counts from 0 and may pass the end: with 3 chapters, 0 reads "Part
        // 1/3", and both 2 and 3 read "Part 3/3".
        int count = Stage.ChaptersCount;
        if (chapterText is not null)
        {
            // With no chapter at all there is no part to name: the block is hidden then anyway.
            int shown = count == 0 ? 0 : Math.Clamp(_tasksData.Chapter + 1, 1, count);
            chapterText.Content = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}/{2}", partString, shown, count);
        }
        foreach (var row in taskLineItems)
            if (row.IsBusy) row.Refresh();
    }

    public void OnLoad()
    {
        // Hides all rows first, which returns them to the pool for the loop below to use again.
        foreach (var row in taskLineItems)
            if (row.IsBusy) row.Hide();
        bool open = _tasksData.ChaptersCompleted < Stage.ChaptersCount;
        mainRectTransform?.GameObject.SetActive(open);
        if (open)
        {
            // Read only while a chapter is open, since past the last one there is no current
            // sub-chapter to show.
            var sub = CurrentSubChapter;
            for (int i = 0; i < sub.LinesCount; i++)
            {
                // Counts down, so three lines are shown as 2, 1, 0. Free rows come in the order
                // they were made, and the first made stands rightmost, so reused rows keep the
                // lines in reading order too.
                int line = sub.LinesCount - 1 - i;
                GetFreeRow()?.Show(_tasksData.Chapter, line, sub.GetLine(line));
            }
        }
        Refresh();
    }

    public void OnChangeChapter()
    {
        // Restarts the wait, so several changes in a row lead to one rebuild, timed from the last.
        _reload?.Stop();
        _reload = CoroutineTemplate.WaitAndDoCoroutine(this, ChapterChangeDelay, OnLoad);
    }

    private TaskLineItem? GetFreeRow()
    {
        foreach (var row in taskLineItems)
            if (!row.IsBusy) return row;
        if (parent is null || taskLineItemPrefab is null) return null;
        var created = taskLineItemPrefab(parent);
        _diContainer.InjectGameObject(created.GameObject);
        // A fresh row is active and would count as busy, so it is switched off until Show.
        created.GameObject.SetActive(false);
        taskLineItems.Add(created);
        return created;
    }
}

/*
 * Assembles the quest area in code and wires it to the components that run it. Build lays out the
 * chapter block and the card column, then hands LineRow and Card over as factories, so
 * TasksProgress and TasksPanel make rows and cards later, when they find no free one. Each factory
 * creates the visual parts and writes them into the public fields of its component, which is the
 * only link between the two. The pools inject what the factories return, so a factory must not use
 * injected services itself.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.UI.Kit;

namespace Ravnix.UI;

/// <summary>Makes the quests part of the main screen: the chapter block over the three quest cards.</summary>
public static class QuestsView
{
    public const float CardHeight = 124f;
    /// <summary>
    /// Also sets where the cards start, so a change here moves the card column along with the
    /// block.
    /// </summary>
    public const float ProgressHeight = 96f;

    /// <summary>Builds both halves into <paramref name="container"/> (the main screen's quest area).</summary>
    public static (TasksPanel Panel, TasksProgress Progress) Build(RectTransform container)
    {
        var block = UiKit.Box("Chapter", container, UiTheme.Pill, UiTheme.RowRadius);
        block.Rect.Place(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, ProgressHeight));
        var caption = UiKit.Label("Chapter caption", block.Rect, "Part 1/1", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        caption.Rect.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(200, 0));
        var rows = UiKit.Element("Lines", block.Rect);
        // Insets the rows by 240 on the left (130 + 110) and 20 on the right (130 - 110). The
        // caption ends at 24 + 200 = 224, which leaves a gap of 16.
        rows.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(110, 0), new Vector2(-260, -20));
        var rowLayout = rows.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 16;
        rowLayout.ChildForceExpandWidth = true;
        rowLayout.ChildForceExpandHeight = true;
        rowLayout.ControlChildWidth = true;
        rowLayout.ControlChildHeight = true;
        var progress = block.GameObject.AddComponent<TasksProgress>();
        // The progress component hides the whole block through this rect, caption included, when
        // no chapter is left.
        progress.mainRectTransform = block.Rect;
        progress.chapterText = caption;
        progress.parent = rows;
        progress.taskLineItemPrefab = LineRow;

        var cards = UiKit.Element("Quest cards", container);
        // Moves the top edge down by 96 + 14 = 110 and shortens the height by the same 110, so the
        // column still ends at the container's bottom edge.
        cards.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, -ProgressHeight - 14), new Vector2(0, -ProgressHeight - 14));
        var cardLayout = cards.GameObject.AddComponent<VerticalLayoutGroup>();
        cardLayout.Spacing = 12;
        cardLayout.ControlChildWidth = true;
        cardLayout.ChildForceExpandWidth = true;
        // Keeps the cards at their own height, instead of stretching them to share the free space
        // when there are few.
        cardLayout.ChildForceExpandHeight = false;
        var panel = cards.GameObject.AddComponent<TasksPanel>();
        panel.tasksContainer = cards;
        panel.taskItemPrefab = Card;
        return (panel, progress);
    }

    /// <summary>One quest card: a white strip with the title over the bar, the reward, and the Go/Claim button.</summary>
    public static TaskItem Card(RectTransform parent)
    {
        // The column's layout places this outer slot, while the animations move only the face
        // inside it; animating the slot would fight the layout.
        var slot = UiKit.Element("Quest card", parent);
        slot.SizeDelta = new Vector2(0, CardHeight);
        slot.GameObject.AddComponent<LayoutElement>().PreferredHeight = CardHeight;
        var item = slot.GameObject.AddComponent<TaskItem>();

        var face = UiKit.Box("Card", slot, UiTheme.PanelWhite, UiTheme.RowRadius);
        face.Rect.StretchToParent();
        var animations = slot.GameObject.AddComponent<TaskAnimations>();
        animations.taskContainer = face.Rect;
        item.taskAnimations = animations;

        var title = UiKit.Label("Title", face.Rect, "", UiTheme.SmallText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        // Leaves 406 free on the right (430 - 24). The reward covers 230 to 400 from the right
        // edge and the button 16 to 216, so the three columns do not overlap; change their numbers
        // together.
        title.Rect.Place(new Vector2(0, 0.5f), Vector2.One, new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-430, -10));
        item.titleText = title;

        var progress = UiKit.Element("Progress", face.Rect);
        progress.Place(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-430, -16));
        var back = UiKit.ProgressBar(progress, UiTheme.BarBack, UiTheme.BarTrack, "Back bar", 18);
        back.Rect.StretchToParent();
        // The front bar lies on the back bar with a clear track, so the back bar's fill stays
        // visible where it runs ahead during TaskItem.RefreshProgress.
        var front = UiKit.ProgressBar(back.Rect, UiTheme.Go, Engine.Core.Color.Clear, "Front bar", 18);
        front.Rect.StretchToParent();
        // Made after the front bar, so the numbers are drawn over both fills.
        var value = UiKit.Label("Value", back.Rect, "0/0", UiTheme.MinText, UiTheme.Ink, bold: true);
        value.Rect.StretchToParent();
        item.progressContainer = progress.GameObject;
        item.backgroundProgressSlider = back;
        item.progressSlider = front;
        item.prgressText = value;

        var done = UiKit.Box("Claim look", face.Rect, UiTheme.Go, UiTheme.PillRadius);
        // Takes exactly the place of the progress element, because SetClaimLook shows one of the
        // two and hides the other.
        done.Rect.Place(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-430, -16));
        UiKit.Label("Text", done.Rect, "Done!", UiTheme.MinText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();
        item.claimContainer = done.Rect;
        // Starts hidden to match the button's first caption, "Go".
        done.GameObject.SetActive(false);

        var reward = UiKit.Element("Reward", face.Rect);
        reward.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-230, 0), new Vector2(170, 80));
        var icon = UiKit.Icon("Reward icon", reward, Resource.Money, 60);
        icon.Rect.PlaceAt(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(60, 60));
        var amount = UiKit.Label("Reward amount", reward, "0", UiTheme.BodyText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        // Starts at 68, clear of the icon's 60, and is narrowed by the same 68 so that it ends at
        // the reward's right edge.
        amount.Rect.Place(Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(68, 0), new Vector2(-68, 0));
        item.rewardIcon = icon;
        item.rewardText = amount;

        var button = UiKit.Button(face.Rect, "Go", ButtonStyle.Go, UiTheme.BodyText, name: "Quest button");
        button.Rect.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(200, 96));
        // The card needs both halves: the button for its press and its Interactable flag, the
        // label to switch between "Go" and "Claim".
        item.buttonClaim = button.Button;
        item.buttonText = button.Label;

        var badge = UiKit.Box("Badge", button.Rect, UiTheme.Close, 20);
        badge.Rect.PlaceAt(Vector2.One, new Vector2(4, 4), new Vector2(40, 40));
        UiKit.Label("Mark", badge.Rect, "!", UiTheme.MinText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();
        item.notifyTransform = badge.GameObject;
        // Stays hidden until TaskItem.RefreshNotify finds that the quest can be completed.
        badge.GameObject.SetActive(false);
        return item;
    }

    /// <summary>One line row: a bar with the done-count, the line reward, and a done mark over it once the line is claimed.</summary>
    public static TaskLineItem LineRow(RectTransform parent)
    {
        var row = UiKit.Element("Line", parent);
        // The block fills its rows from the last line to the first: each new row stands left of the ones before, so the lines read left to right.
        row.Transform.SetAsFirstSibling();
        // A starting width only: the block's layout controls the widths and expands the rows to
        // fill it.
        row.GameObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        var item = row.GameObject.AddComponent<TaskLineItem>();

        var back = UiKit.ProgressBar(row, UiTheme.BarBack, UiTheme.BarTrack, "Back bar", 16);
        // Leaves 80 free on the right (40 + 40) and nothing on the left. The icon and the 36 wide
        // amount below stand in that gap.
        back.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 4), new Vector2(-80, 32));
        var front = UiKit.ProgressBar(back.Rect, UiTheme.Gold, Engine.Core.Color.Clear, "Front bar", 16);
        front.Rect.StretchToParent();
        var count = UiKit.Label("Done count", back.Rect, "0/0", UiTheme.MinText, UiTheme.Ink, bold: true);
        count.Rect.StretchToParent();
        item.backgroundSliderProgress = back;
        item.sliderProgress = front;
        item.taskCountText = count;

        var icon = UiKit.Icon("Line reward icon", row, Resource.Gems, 44);
        icon.Rect.PlaceAt(new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(44, 44));
        var amount = UiKit.Label("Line reward", row, "0", UiTheme.MinText, UiTheme.Ink, bold: true, Alignment.MiddleLeft);
        amount.Rect.Place(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(36, 0));
        item.rewardImage = icon;
        item.rewardCountText = amount;

        var mark = UiKit.Box("Done mark", row, UiTheme.Go, UiTheme.PillRadius);
        // Has the same placement as the back bar and is made later, so it covers the bar and its
        // count when TaskLineItem.CheckComplete switches it on.
        mark.Rect.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(-40, 4), new Vector2(-80, 32));
        UiKit.Label("Text", mark.Rect, "Done", UiTheme.MinText, UiTheme.OnAccent, bold: true).Rect.StretchToParent();
        item.completedContainer = mark.GameObject;
        mark.GameObject.SetActive(false);

        var glow = row.GameObject.AddComponent<GlowAnimation>();
        // The glow surrounds the bar alone, not the reward beside it.
        glow.mainContainerRect = back.Rect;
        item.glowAnimation = glow;
        return item;
    }
}

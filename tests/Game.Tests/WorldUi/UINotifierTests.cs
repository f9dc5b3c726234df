/*
 * Checks the toast notifier: one toast per message, reuse of faded toasts, and the warning raised
 * when storage cannot save. Times follow a toast's life of rise, optional reading time and fade,
 * and a toast may be reused only when IsBusy turns false. The storage tests build a second rig of
 * their own, because the status has to be bound before the stage is injected.
 */
using System.Numerics;
using UINotifierSystem;

namespace Game.Tests.WorldUi;

public sealed class UINotifierTests : IDisposable
{
    private readonly StageUiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Quick_taps_show_a_toast_each_and_a_toast_that_has_faded_is_reused()
    {
        var at = new Vector2(360f, 400f);
        _rig.Notifier.Spawn(at, "Not enough resources!");
        _rig.Seconds(0.1f);
        // Sent 0.1 s after the first, while that one is still rising, so it needs an item of its
        // own.
        _rig.Notifier.Spawn(at, "Maximum level!");
        var items = _rig.Notifier.Items;
        Assert.Equal(2, items.Count);
        Assert.All(items, i => Assert.True(i.IsBusy));
        Assert.Equal(["Not enough resources!", "Maximum level!"], items.Select(i => i.Text));

        // The first rises 128 units in 0.5 s, fades for 0.3 s and is free at once after.
        _rig.Seconds(0.39f);
        // The first toast is now 0.49 s old, just short of the end of its rise, hence the
        // half-unit tolerance; its fade has not begun.
        Assert.Equal(at.Y + NotifyItem.Rise, items[0].Transform.Position.Y, 0.5f);
        Assert.Equal(1f, items[0].canvasGroup!.Alpha, 2);
        _rig.Seconds(0.33f);
        // At 0.82 s the first has passed its 0.8 s life, while the second, 0.1 s younger, is still
        // fading at 0.72 s.
        Assert.False(items[0].IsBusy);
        Assert.True(items[1].IsBusy);

        _rig.Notifier.Spawn(new Vector2(100f, 100f), "Unlocks\nlvl 3!");
        // The count stays at two because the free item is taken again; text, position and alpha
        // must all be reset, or the new message would appear faded at the old place.
        Assert.Equal(2, _rig.Notifier.Items.Count);
        Assert.True(items[0].IsBusy);
        Assert.Equal("Unlocks\nlvl 3!", items[0].Text);
        Assert.True(Vector3.Distance(new Vector3(100f, 100f, 0f), items[0].Transform.Position) < 0.01f);
        Assert.Equal(1f, items[0].canvasGroup!.Alpha);
    }

    [Fact]
    public void A_storage_that_cannot_save_tells_the_player_in_a_wrapped_toast()
    {
        var status = new Engine.Storage.StorageStatus();
        using var rig = new StageUiRig(status: status);
        status.ReportFailure("Resources.bin", "the disk is full");
        // The report alone shows nothing; the toast appears with the next frame.
        Assert.Empty(rig.Notifier.Items);
        rig.Host.Step();

        var toast = Assert.Single(rig.Notifier.Items);
        Assert.True(toast.IsBusy);
        Assert.StartsWith("The game cannot save: the disk is full.", toast.Text);
        Assert.True(toast.notifyText!.Lines.Count > 1);
        // The background may exceed the text's width limit by 64 units at most, so a long reason
        // has to wrap instead of widening the toast.
        Assert.True(toast.background!.SizeDelta.X <= NotifyItem.MaxTextWidth + 64f);
    }

    [Fact]
    public void The_toast_that_saving_fails_stays_up_long_enough_to_be_read_then_fades()
    {
        var status = new Engine.Storage.StorageStatus();
        using var rig = new StageUiRig(status: status);
        status.ReportFailure("Resources.bin", Engine.Storage.StorageStatus.ReasonOf(new UnauthorizedAccessException()));
        rig.Host.Step();
        var toast = Assert.Single(rig.Notifier.Items);
        int words = toast.Text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Length;
        Assert.InRange(words, 8, 20);
        float reading = NotifyItem.ReadingSeconds(toast.Text);
        // Asks for at least a third of a second per word, so a message of 8 words stays readable
        // for about 2.7 s or more.
        Assert.True(reading >= words / 3f);

        // Stops 0.1 s before the fade is due, when the toast must still be fully opaque; the next
        // wait covers that rest, the fade and a margin of 0.05 s.
        rig.Seconds(NotifyItem.RiseDuration + reading - 0.1f);
        Assert.True(toast.IsBusy);
        Assert.Equal(1f, toast.canvasGroup!.Alpha, 2);
        rig.Seconds(0.1f + NotifyItem.FadeDuration + 0.05f);
        Assert.False(toast.IsBusy);
    }
}

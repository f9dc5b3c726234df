/*
 * Runs PopUpTextService on a bare headless host and reads its pool to see which messages are in
 * use. ShowPopUp takes an inactive message or adds one up to the limit, and a message gives itself
 * back by switching its object off once its fade-out ends. The active flag is therefore what both
 * the service's reuse and the tests' count rest on. The last test boots the whole game instead, to
 * check how the service is bound.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Game.Tests.Boot;
using Ravnix.Features.PopUpText;

namespace Game.Tests.Ui;

/// <summary>The pop-up text service: its pool's growth and limit, a message's rise and fades, and its reuse.</summary>
public sealed class PopUpTextTests
{
    private sealed class Texts
    {
        public Texts()
        {
            // The runtime is made current before the screen size is set and the root is created,
            // so that everything below is built on this host.
            Host.Runtime.MakeCurrent();
            Host.Runtime.Platform.SetScreenSize(720, 1280);
            var root = new GameObject("UI");
            Service = PopUpTextService.Build(root.Transform, 35);
            Host.Step();
        }

        /// <summary>
        /// Property initializers run before the constructor's body, so the host already exists when
        /// the constructor uses it.
        /// </summary>
        public HeadlessHost Host { get; } = new();
        public PopUpTextService Service { get; }

        public int Busy => Service.Pool.Count(m => m.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pool_starts_with_five_grows_by_one_for_each_message_more_at_once_and_drops_a_request_past_twenty()
    {
        var texts = new Texts();
        Assert.Equal(5, texts.Service.Pool.Count);
        // Five messages use up the starting pool and the sixth adds one.
        for (int i = 0; i < 6; i++) texts.Service.ShowPopUp("m" + i, new Vector3(100, 100, 0));
        Assert.Equal((6, 6), (texts.Service.Pool.Count, texts.Busy));

        // Fifteen more requests make 21 in all. Fourteen of them grow the pool from 6 to 20; the
        // last, m20, is dropped and not queued.
        for (int i = 6; i < 21; i++) texts.Service.ShowPopUp("m" + i, new Vector3(100, 100, 0));
        Assert.Equal((20, 20), (texts.Service.Pool.Count, texts.Busy));
        Assert.DoesNotContain(texts.Service.Pool, m => m.messageLabel!.Content == "m20");

        // Once they have ended the pool is free again, and does not grow for what it can hold.
        texts.Host.StepSeconds(1.9f);
        Assert.Equal(0, texts.Busy);
        texts.Service.ShowPopUp("again", new Vector3(100, 100, 0));
        Assert.Equal((20, 1), (texts.Service.Pool.Count, texts.Busy));
        // The first free message in pool order is the one reused.
        Assert.Same(texts.Service.Pool[0], texts.Service.Pool.Single(m => m.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_message_rises_300_while_it_fades_in_stays_and_fades_out_and_a_reused_one_starts_again_from_nothing_at_its_new_point()
    {
        var texts = new Texts();
        texts.Service.ShowPopUp("first", new Vector3(200, 400, 0), new Vector2(500, 120));
        var message = texts.Service.Pool[0];
        Assert.Equal(new Vector2(500, 120), Engine.UI.RectTransform.Of(message.GameObject).SizeDelta);
        // Read before any frame is stepped: a message starts out invisible.
        Assert.Equal(0f, message.canvasGroup!.Alpha);

        // Faded in after a quarter second, still fully shown a second later, higher each time, gone at 1.75 s.
        texts.Host.StepSeconds(0.3f);
        var (alpha, y) = (message.canvasGroup.Alpha, message.Transform.Position.Y);
        Assert.Equal(1f, alpha, 3);
        Assert.InRange(y, 400.1f, 699f);
        texts.Host.StepSeconds(0.9f);
        Assert.Equal(1f, message.canvasGroup.Alpha, 3);
        Assert.True(message.Transform.Position.Y > y);
        Assert.True(message.GameObject.ActiveSelf);
        // 0.3 + 0.9 + 0.6 = 1.8 s, just past the end at 1.75 s.
        texts.Host.StepSeconds(0.6f);
        Assert.False(message.GameObject.ActiveSelf);
        // The rise ends 300 above the start: 400 + 300 = 700.
        Assert.Equal(700f, message.Transform.Position.Y, 1);

        texts.Service.ShowPopUp("second", new Vector3(50, 60, 0));
        Assert.Same(message, texts.Service.Pool.Single(m => m.GameObject.ActiveSelf));
        // The earlier use left the message at height 700 with the old text, so alpha, text and
        // position all have to be set anew before the next frame.
        Assert.Equal((0f, "second"), (message.canvasGroup.Alpha, message.messageLabel!.Content));
        Assert.True(Vector3.Distance(new Vector3(50, 60, 0), message.Transform.Position) < 0.01f, message.Transform.Position.ToString());
    }

    [Fact]
    public void The_game_binds_one_service_for_every_part_that_asks()
    {
        using var run = new GameRun().Boot();
        var service = Assert.IsType<PopUpTextService>(run.Application!.Resolve<IPopUpTextService>());
        Assert.Same(service, run.Application!.Resolve<IPopUpTextService>());
        Assert.Equal(5, service.Pool.Count);
    }
}

/*
 * Claims rewards through the fly-in animator and checks when and how often they are paid. Claim
 * starts the icons and hands over a callback that adds the whole amount, so the balance stays at 0
 * until that callback runs. The tests either step the host until the flights are done or cut them
 * short in the air. The constructor and Dispose reset the static SoundController around each test,
 * and the content loader is registered before the sounds are initialized.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Content;
using Game.Tests.Audio;
using Ravnix.Systems.Sounds;

namespace Game.Tests.Ui;

[Collection(SoundControllerCollection.Name)]
public sealed class FlyInTests : IDisposable
{
    private readonly ScreenWorld _world;

    public FlyInTests()
    {
        SoundController.ResetForTests();
        _world = new ScreenWorld();
        _world.Host.Runtime.Services.Set<IContentLoader>(new ContentLoader(Path.Combine(AppContext.BaseDirectory, "Resources"), _world.Host.Runtime.Log));
        SoundController.Initialize();
    }

    public void Dispose()
    {
        SoundController.ResetForTests();
        _world.Dispose();
    }

    private Vector2 Centre => _world.Host.Runtime.Platform.ScreenSize / 2f;

    private int ArrivalSounds() =>
        ((SilentAudioBackend)AudioSystem.Of(_world.Host.Runtime).Backend).History.Count(v => v.Clip.Name == nameof(SoundName.MoneyCounterResponse));

    /// <summary>
    /// The icon count is the whole part of the amount, capped at 10: 3.7 gives 3, 1,000,000 gives
    /// 10, 0.5 gives 0. The payment itself is not rounded.
    /// </summary>
    private void Claim(double amount, Resource resource = Resource.Money) =>
        _world.Animator.Animate(Centre, resource, (int)Math.Min(Math.Floor(amount), 10), () => _world.Resources.AddResource(resource, amount));

    [Theory]
    [InlineData(3.7, 3, 2)]
    [InlineData(1_000_000, 10, 5)]
    [InlineData(0.5, 0, 0)]
    public void A_reward_flies_at_most_ten_icons_and_is_credited_only_when_the_last_has_arrived(double amount, int icons, int sounds)
    {
        Claim(amount);
        int most = 0;
        while (_world.Animator.PendingFlights > 0)
        {
            // Checked on each frame before stepping, so an early payment fails at once.
            Assert.Equal(0, _world.Money);
            most = Math.Max(most, _world.Animator.ResourceItems.Count);
            _world.Host.Step();
        }
        Assert.Equal(amount, _world.Money);
        Assert.Equal(icons, most);
        Assert.Empty(_world.Animator.ResourceItems);
        // The counter's clink on every other icon: 0, 2, 4, ...
        Assert.Equal(sounds, ArrivalSounds());
    }

    [Fact]
    public void Two_rewards_claimed_in_one_frame_fly_apart_and_each_pays_its_own_amount()
    {
        Claim(30);
        Claim(70);
        Claim(5, Resource.Gems);
        // The three claims come before any step. If they shared one callback or amount, Money
        // would not add up to 30 + 70.
        Assert.True(_world.Land());
        Assert.Equal((100d, 5d), (_world.Money, _world.Resources.GetCount(Resource.Gems)));
    }

    public enum Cancel
    {
        Disable,
        Destroy,
        Quit,
    }

    [Theory]
    [InlineData(Cancel.Disable)]
    [InlineData(Cancel.Destroy)]
    [InlineData(Cancel.Quit)]
    public void Flights_cut_short_credit_their_rewards_at_once_and_never_twice(Cancel how)
    {
        Claim(250);
        Claim(40, Resource.Gems);
        _world.Host.StepSeconds(0.3f);
        Assert.NotEmpty(_world.Animator.ResourceItems);
        Assert.Equal(0, _world.Money);

        var flyIn = _world.Animator.GameObject;
        switch (how)
        {
            case Cancel.Disable: flyIn.SetActive(false); break;
            case Cancel.Destroy: Engine.Scenes.GameObject.Destroy(flyIn); break;
            case Cancel.Quit: _world.Host.Runtime.Quit(); break;
        }
        // Quit gets no further frame, so its payment has to happen inside the call itself.
        if (how != Cancel.Quit) _world.Host.Step();
        Assert.Equal((250d, 40d), (_world.Money, _world.Resources.GetCount(Resource.Gems)));
        Assert.Equal(0, _world.Animator.PendingFlights);
        if (how != Cancel.Disable) return;

        // Enabled again, the stranded icons go and nothing is paid a second time.
        _world.Host.StepSeconds(3f);
        flyIn.SetActive(true);
        _world.Host.Step();
        Assert.Empty(_world.Animator.ResourceItems);
        // Another 3 s gives a late second payment time to show.
        _world.Host.StepSeconds(3f);
        Assert.Equal(250d, _world.Money);
    }
}

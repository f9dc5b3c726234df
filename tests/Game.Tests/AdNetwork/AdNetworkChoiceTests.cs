/*
 * Checks two helpers of CrossPromoAdsExtensions: the one that turns a product name into a campaign
 * tag, and the random pick that avoids its last result. The pick holds no memory of its own here;
 * the caller passes the current choice by ref, and each call reads and rewrites it.
 */
using Ravnix.QuorvelinExternals.CrossPromoAds;

namespace Game.Tests.AdNetwork;

/// <summary>The random choice without repeats and the campaign tag of the click links.</summary>
public sealed class AdNetworkChoiceTests : IDisposable
{
    private readonly AdNetworkWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The name is cut at the colon, trimmed, and each run of white space becomes one underscore:
    /// "Road   Trip: The Sequel" gives "Road_Trip". A name that starts with the colon leaves an
    /// empty tag.
    /// </summary>
    [Theory]
    [InlineData("Waystation", "Waystation")]
    [InlineData("Road   Trip: The Sequel", "Road_Trip")]
    [InlineData("  Hill Farm  ", "Hill_Farm")]
    [InlineData("Harbour \t Days:", "Harbour_Days")]
    [InlineData(":subtitle only", "")]
    public void The_product_name_becomes_its_campaign_tag(string name, string tag) =>
        Assert.Equal(tag, CrossPromoAdsExtensions.ConvertToUnderscoreFormat(name));

    [Fact]
    public void Over_two_creatives_the_choice_alternates_and_over_one_it_stays()
    {
        string[] two = ["a.png", "b.png"];
        string? current = null;
        // ToList runs the lazy query once. Without it each later enumeration would pick again and
        // move current on.
        var picks = Enumerable.Range(0, 20).Select(_ => CrossPromoAdsExtensions.GetRandomUnique(two, ref current)).ToList();
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(picks[^1], current);

        // With a single entry that is already current, repeating it is the only choice, so the
        // rule against repeats gives way.
        string? only = "x.png";
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal("x.png", CrossPromoAdsExtensions.GetRandomUnique(["x.png"], ref only)));
    }

    [Fact]
    public void Items_are_told_apart_by_identity_even_when_their_fields_are_equal()
    {
        // Both items hold the same name, so a comparison by fields would see no other item to move
        // to.
        CrossPromoAdsItem[] items = [new() { name = "Same" }, new() { name = "Same" }];
        CrossPromoAdsItem? current = null;
        var picks = Enumerable.Range(0, 10).Select(_ => CrossPromoAdsExtensions.GetRandomUnique(items, ref current)).ToList();
        Assert.All(picks.Zip(picks.Skip(1)), pair => Assert.NotSame(pair.First, pair.Second));
    }

    [Fact]
    public void The_choice_with_a_filter_keeps_to_what_passes_and_gives_none_when_nothing_does()
    {
        string[] files = ["a.png", "b.png", "c.png"];
        // The current file does not pass the filter, and "b.png" is then returned ten times
        // because it is the only one that does.
        string? current = "c.png";
        Assert.All(Enumerable.Range(0, 10), _ => Assert.Equal("b.png", CrossPromoAdsExtensions.GetRandomUnique(files, f => f == "b.png", ref current)));

        Assert.Null(CrossPromoAdsExtensions.GetRandomUnique(files, _ => false, ref current));
        // Finding nothing also clears current, unlike the empty list below, which throws and
        // leaves it alone.
        Assert.Null(current);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_or_missing_list_fails_with_its_message_and_leaves_the_current_choice(bool missing)
    {
        string[]? list = missing ? null : [];
        string? current = "kept";
        var error = Assert.Throws<ArgumentException>(() => CrossPromoAdsExtensions.GetRandomUnique(list, ref current));
        Assert.Equal("[CrossPromoAds] Array is null or empty.", error.Message);
        Assert.Throws<ArgumentException>(() => CrossPromoAdsExtensions.GetRandomUnique(list, _ => true, ref current));
        Assert.Equal("kept", current);
    }
}

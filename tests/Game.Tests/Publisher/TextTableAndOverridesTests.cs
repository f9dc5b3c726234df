/*
 * Checks the static QuorvelinLocalization, which picks a language and looks texts up, and the
 * static QuorvelinRemoteConfig, which overrides ad timings by campaign or country and parses
 * level-end tokens. The localization tests go through World, which puts a chosen device language
 * and native locale in place before Setup receives Rows. The override tests need only a current
 * runtime, build their settings in code and read the result from adsConfig and
 * statusOfAdsTimeConfig. The token parse is a plain call that needs no world.
 */
using Engine.Scenes;
using Engine.UI;
using QuorvelinSpace;

namespace Game.Tests.Publisher;

/// <summary>The layer's text table, the campaign's ad-timing override and the level-end tokens.</summary>
public sealed class TextTableAndOverridesTests
{
    /// <summary>
    /// Each row serves a case: "lines" holds a backslash and a letter as two characters, not a real
    /// line break; "only_en" has an empty German text; "twice" appears two times, and the later row
    /// wins; the last row has no code and must not upset Setup.
    /// </summary>
    private static readonly LocalizationData[] Rows =
    [
        new() { code = "hello", en = "Hello {1}, {2}!", de = "Hallo {1}, {2}!" },
        new() { code = "lines", en = "one\\ntwo\\tthree" },
        new() { code = "only_en", en = "English only", de = "" },
        new() { code = "twice", en = "first" },
        new() { code = "twice", en = "second" },
        new() { en = "no code" },
    ];

    /// <summary>
    /// Setup comes last, so that the language it settles on already follows the substituted device
    /// language and bridge. The caller owns the returned world and disposes it.
    /// </summary>
    private static PublisherWorld World(QuorvelinLanguages device, string nativeLocale = "en")
    {
        var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        QuorvelinLocalization.Of(world.Runtime).systemLanguage = () => device;
        QuorvelinPlatformManager.Bridge = new LocaleBridge(nativeLocale);
        QuorvelinLocalization.Setup(Rows);
        return world;
    }

    /// <summary>
    /// German is taken directly, while Polish falls back to English with a warning. For Unknown the
    /// native locale decides: "hi" gives Hindi, and "fr" gives English without the warning. Hindi
    /// reported by the device still depends on the locale, as "xx" turns it into English.
    /// </summary>
    [Theory]
    [InlineData(QuorvelinLanguages.German, "en", QuorvelinLanguages.German, false)]
    [InlineData(QuorvelinLanguages.Polish, "en", QuorvelinLanguages.English, true)]
    [InlineData(QuorvelinLanguages.Unknown, "hi", QuorvelinLanguages.Hindi, false)]
    [InlineData(QuorvelinLanguages.Unknown, "fr", QuorvelinLanguages.English, false)]
    [InlineData(QuorvelinLanguages.Hindi, "xx", QuorvelinLanguages.English, false)]
    public void The_table_speaks_the_devices_language_when_it_has_it(QuorvelinLanguages device, string locale, QuorvelinLanguages chosen, bool warned)
    {
        using var world = World(device, locale);
        Assert.Equal(chosen, QuorvelinLocalization.currentLanguage);
        Assert.Equal(warned, world.Messages.Entries.Any(e => e.Message == "Lanugage: Polish is not supported! Changing to English!"));
    }

    /// <summary>
    /// Placeholders count from 1 and only "Ann" is passed, so {1} is filled and {2} stays as
    /// written. An empty German text falls back to the English one, and an unknown key comes back
    /// inside the NOT FOUND marker.
    /// </summary>
    [Theory]
    [InlineData(QuorvelinLanguages.German, "hello", "Hallo Ann, {2}!")]
    [InlineData(QuorvelinLanguages.English, "hello", "Hello Ann, {2}!")]
    [InlineData(QuorvelinLanguages.German, "only_en", "English only")]
    [InlineData(QuorvelinLanguages.English, "lines", "one\ntwo\tthree")]
    [InlineData(QuorvelinLanguages.English, "twice", "second")]
    [InlineData(QuorvelinLanguages.English, "missing", "NOT FOUND[missing]")]
    public void A_keys_text_has_its_placeholders_and_escapes_filled(QuorvelinLanguages device, string key, string expected)
    {
        using var world = World(device);
        Assert.Equal(expected, QuorvelinLocalization.GetLocalizedText(key, "Ann"));
        // The flag is read right after the lookup it describes: it is set by the missing key and
        // clear for the others.
        Assert.Equal(key == "missing", QuorvelinLocalization.keyNotFound);
        Assert.Equal(key == "missing", QuorvelinLocalization.NoLocalizationKey(key));
    }

    [Fact]
    public void A_label_with_a_missing_key_keeps_its_own_text_and_one_after_it_shows_the_tables()
    {
        using var world = World(QuorvelinLanguages.English);
        // The label with the missing key is made first, so that a not-found state it left behind
        // would show up in the label made after it.
        var missing = Label("missing", "Own text", TextTransformation.AsIs);
        var found = Label("only_en", "", TextTransformation.ToUpper);
        // Key and transformation are assigned after AddComponent, so the label can take them into
        // account only on this step.
        world.Host.Step();
        Assert.Equal("Own text", missing.Content);
        Assert.Equal("ENGLISH ONLY", found.Content);

        Text Label(string key, string own, TextTransformation transformation)
        {
            var label = new GameObject(world.Runtime, "Label " + key);
            var text = label.AddComponent<Text>();
            // The own text must be there before the localizing component runs, because it is what
            // a label with a missing key goes on showing.
            text.Content = own;
            var localized = label.AddComponent<QuorvelinLocalizationText>();
            localized.key = key;
            localized.textTransformation = transformation;
            return text;
        }
    }

    /// <summary>
    /// Keywords match inside the campaign name whatever their case, so "TikTok_summer_2026" takes
    /// both "Summer" and "tiktok" but not "winter". Summer sets after_start to 5 and disables the
    /// banner; tiktok then raises after_start to 7 and adds 60 and 90. Fields an entry leaves unset
    /// do not overwrite, so the banner stays disabled and the second tiktok entry keeps the 7. The
    /// campaign without TimeData is passed over.
    /// </summary>
    [Fact]
    public void Every_campaign_keyword_the_campaign_contains_applies_in_order()
    {
        using var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        var settings = new AdsAdditionalSettings
        {
            campaigns =
            [
                new Campaign { TimeData = null },
                new Campaign
                {
                    TimeData = new()
                    {
                        ["Summer"] = [new TimeData { after_start = 5, disabel_banner = true }],
                        ["tiktok"] = [new TimeData { after_start = 7, between_interstitial = 60 }, new TimeData { after_rewarded = 90 }],
                        ["winter"] = [new TimeData { after_start = 1000 }],
                    },
                },
            ],
        };
        QuorvelinRemoteConfig.UpdateCampaignTimeSettings(settings, "TikTok_summer_2026");
        var config = QuorvelinRemoteConfig.adsConfig;
        Assert.Equal((7, 60, 90, 0, true, false), (config.after_start, config.between_interstitial, config.after_rewarded, config.after_first_start, config.disabel_banner, config.disabel_interstitial));
        // The status carries the keyword applied last, spelled as in the settings and not as in
        // the campaign name.
        Assert.Equal("tiktok", QuorvelinRemoteConfig.statusOfAdsTimeConfig);

        // An empty campaign name matches no keyword, and null settings are accepted: neither call
        // throws or moves after_start from 7.
        QuorvelinRemoteConfig.UpdateCampaignTimeSettings(settings, "");
        QuorvelinRemoteConfig.UpdateCampaignTimeSettings(null, "winter");
        Assert.Equal(7, config.after_start);
    }

    /// <summary>
    /// Both tier_a and tier_b list Germany, and the earlier one gives its 10. An empty or unlisted
    /// country reports "default" with 30, a value none of the tiers holds.
    /// </summary>
    [Theory]
    [InlineData("de", "tier_a", 10)]
    [InlineData("", "default", 30)]
    [InlineData("jp", "default", 30)]
    public void The_country_tier_that_lists_the_country_first_wins(string country, string status, int afterStart)
    {
        using var world = new PublisherWorld();
        world.Runtime.MakeCurrent();
        var settings = new AdsAdditionalSettings
        {
            countries =
            [
                new CountryTier { id = "no_list", after_start = 1 },
                new CountryTier { id = "tier_a", countries = ["AT", "De"], after_start = 10 },
                new CountryTier { id = "tier_b", countries = ["de"], after_start = 20 },
            ],
        };
        // The code is passed in upper case while the tiers spell it "De" and "de", so the match
        // has to ignore case. The tier without a country list must be skipped without failing.
        QuorvelinRemoteConfig.UpdateCountryTimeSettings(settings, country.ToUpperInvariant());
        Assert.Equal((status, afterStart), (QuorvelinRemoteConfig.statusOfAdsTimeConfig, QuorvelinRemoteConfig.adsConfig.after_start));
    }

    [Fact]
    public void Only_level_and_token_pairs_become_level_end_tokens()
    {
        // A pair needs exactly one colon and a number before it. That drops "nocolon", "1:2:3",
        // "x:tok" and ":empty", as well as the null entry. The token itself may be empty, so "12:"
        // stays as (12, ""), and the input order is kept.
        var tokens = QuorvelinRemoteConfig.ParseLevelEndTokens(["5:abc", "nocolon", "1:2:3", "x:tok", ":empty", "12:", null]);
        Assert.Equal([(5, "abc"), (12, "")], tokens.Select(t => (t.endLevel, t.endToken)));
    }

    /// <summary>The desktop bridge with a device locale of the test's choosing.</summary>
    private sealed class LocaleBridge(string locale) : IQuorvelinPlatform
    {
        /// <summary>
        /// Every member but the locale is forwarded to the real desktop platform, so a world with
        /// this bridge differs from a normal one only in language. A member added to the interface
        /// needs a forwarder here unless the interface supplies a default body.
        /// </summary>
        private readonly DesktopQuorvelinPlatform _desktop = new();

        public string GetNativeSystemLanguage() => locale;

        public void Init(string appToken, string gameId) => _desktop.Init(appToken, gameId);
        public string GetSessionId() => _desktop.GetSessionId();
        public string GetInstallStore() => _desktop.GetInstallStore();
        public void SendEventAndroid(string eventName, string sendEventJsonString, string fps) => _desktop.SendEventAndroid(eventName, sendEventJsonString, fps);
        public void ShowGoogleCMPPopup() => _desktop.ShowGoogleCMPPopup();
        public void InitializeFB() => _desktop.InitializeFB();
        public void ShowRatePopup() => _desktop.ShowRatePopup();
        public void DetermineAdvertisingInfo() => _desktop.DetermineAdvertisingInfo();
        public bool CheckIdfa => _desktop.CheckIdfa;
        public string Idfa => _desktop.Idfa;
        public int GetApplicationStartTimestamp() => _desktop.GetApplicationStartTimestamp();
        public void FirebaseNotifications() => _desktop.FirebaseNotifications();
        public string FirebaseFcmToken() => _desktop.FirebaseFcmToken();
        public void FirebaseLevelEnd(long levelNum) => _desktop.FirebaseLevelEnd(levelNum);
        public void FirebaseAdRevenue(string adType, double adRevenue, string adNetworkName, string adUnitIdentifier) => _desktop.FirebaseAdRevenue(adType, adRevenue, adNetworkName, adUnitIdentifier);
        public void CrashlyticsCustomKey(string key, string value) => _desktop.CrashlyticsCustomKey(key, value);
        public string NewDeviceIdentifier() => _desktop.NewDeviceIdentifier();
        public string DeviceModel => _desktop.DeviceModel;
        public string OperatingSystem => _desktop.OperatingSystem;
    }
}

/*
 * Pins the stored form of the player's progress: the text codecs, the key names, defaults and
 * value types behind DataManager, and the way rewards reach stock or coins. Codec tests are plain
 * static calls. Tests that touch settings open a TestGame first, because DataManager and Rewards
 * are static and work on the store that game provides. They then look into game.Store directly, so
 * the key text and stored type are checked and not merely that a getter agrees with its setter.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;

namespace Tangleleap.Tests.Foundation;

/// <summary>
/// Needs no game or store, so a failure here points at the text format itself.
/// </summary>
public sealed class StoreCodecTests
{
    /// <summary>
    /// Each piece is parsed by itself and a failure keeps its place: "3:x:4" gives 3, 0, 4. Empty
    /// text is still one piece, hence a single 0. Spaces are not tolerated (" 3:4" gives 0, 4), and
    /// 99999999999, too large for an int, gives 0 instead of an overflow exception.
    /// </summary>
    [Theory]
    [InlineData("5:-1:0", new[] { 5, -1, 0 })]
    [InlineData("0:1:2", new[] { 0, 1, 2 })]
    [InlineData("7", new[] { 7 })]
    [InlineData("", new[] { 0 })]
    [InlineData("3:x:4", new[] { 3, 0, 4 })]
    [InlineData("3::4", new[] { 3, 0, 4 })]
    [InlineData(" 3:4", new[] { 0, 4 })]
    [InlineData("1.5:2", new[] { 0, 2 })]
    [InlineData("99999999999:1", new[] { 0, 1 })]
    public void Colon_list_pieces_that_do_not_parse_give_zero(string text, int[] expected) =>
        Assert.Equal(expected, StoreCodec.SplitList(text));

    /// <summary>
    /// The count alone decides the length. "1:2" with 4 is padded to 1, 2, 0, 0, while "1:2:3:4:5"
    /// with 3 loses its last two pieces. Null is accepted and gives all zeros.
    /// </summary>
    [Theory]
    [InlineData("1:2", 4, new[] { 1, 2, 0, 0 })]
    [InlineData("1:2:3:4:5", 3, new[] { 1, 2, 3 })]
    [InlineData(null, 2, new[] { 0, 0 })]
    public void Fixed_length_lists_pad_missing_pieces_with_zero(string? text, int count, int[] expected) =>
        Assert.Equal(expected, StoreCodec.SplitList(text, count));

    [Fact]
    public void Joined_lists_have_no_spaces_or_trailing_separator_and_round_trip()
    {
        var values = new[] { 309, -1, 0 };
        // The exact text is checked as well as the round trip: a writer and reader that agreed on
        // another separator would pass the second assertion alone.
        Assert.Equal("309:-1:0", StoreCodec.JoinList(values));
        Assert.Equal(values, StoreCodec.SplitList(StoreCodec.JoinList(values)));
    }

    /// <summary>
    /// The first row is 7 March, not 3 July. In the second, 31 can only be a day, so a month-first
    /// reader would fail on it.
    /// </summary>
    [Theory]
    [InlineData("07/03/2026", 2026, 3, 7)]
    [InlineData("31/12/1999", 1999, 12, 31)]
    public void Dates_read_day_month_year(string text, int y, int m, int d) =>
        Assert.Equal(new DateTime(y, m, d), StoreCodec.ParseDate(text));

    /// <summary>
    /// The format is strict: "7/3/2026" lacks the leading zeros, a time after the date is refused,
    /// and "32/01/2026" has the right shape but names no real day. These give LongPast, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("2026-03-07")]
    [InlineData("7/3/2026")]
    [InlineData("03/07/2026 10:00")]
    [InlineData("32/01/2026")]
    public void Missing_or_malformed_dates_count_as_long_past(string? text)
    {
        Assert.Equal(StoreCodec.LongPast, StoreCodec.ParseDate(text));
        // The fallback must lie at least one full day back, so code asking whether a day has gone
        // by gets yes for a missing date.
        Assert.True((DateTime.Today - StoreCodec.ParseDate(text)).TotalDays >= 1);
    }

    [Fact]
    public void Dates_are_written_with_two_digit_day_and_month()
    {
        // The time of day is dropped, not rounded: 23:59 on 7 March is written as 07/03/2026 and
        // reads back as midnight at the start of that day.
        Assert.Equal("07/03/2026", StoreCodec.FormatDate(new DateTime(2026, 3, 7, 23, 59, 0)));
        Assert.Equal(new DateTime(2026, 3, 7), StoreCodec.ParseDate(StoreCodec.FormatDate(new DateTime(2026, 3, 7, 23, 59, 0))));
    }

    [Theory]
    [InlineData(2, 15, "2;15")]
    [InlineData(1, 80, "1;80")]
    public void Player_state_is_power_level_semicolon_level(int lifes, int level, string text)
    {
        Assert.Equal(text, StoreCodec.FormatPlayerState(lifes, level));
        Assert.True(StoreCodec.TryParsePlayerState(text, out var l, out var lv));
        Assert.Equal((lifes, level), (l, lv));
        // Empty text is refused through the return value, so a caller can tell "no state" from a
        // state holding zeros.
        Assert.False(StoreCodec.TryParsePlayerState("", out _, out _));
    }
}

/// <summary>
/// Key texts and stored types are a contract with settings already saved: a renamed key would make
/// an existing value read as absent and fall back to its default.
/// </summary>
public sealed class DataManagerTests
{
    /// <summary>
    /// The reads are delegates because theory data is built before the test body runs. The property
    /// is read inside the test, once a TestGame exists. The expected values are typed too, so 5f
    /// demands a float and false a bool.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Defaults => new()
    {
        { "NumberGem", () => DataManager.NumberGem, 0 },
        { "MissionID", () => DataManager.MissionID, "0:1:2" },
        { "MissionData", () => DataManager.CurrentMissionData, "0:0:0" },
        { "Achievement", () => DataManager.Achievement, "0:0:0:0:0:0:0:0:0:0" },
        { "AchievementClaimed", () => DataManager.CurrentAchievementData, "0:0:0:0:0:0:0:0:0:0" },
        { "REVIVE", () => DataManager.NumberRevive, 2 },
        { "NumberShowAppOpen", () => DataManager.NumberShowAppOpen, 3 },
        { "TimeLocalNoti", () => DataManager.TimeLocalNoti, "3:12:24:36:48:72:120:144" },
        { "FreeCoinConfirm", () => DataManager.FreeCoinConfirm, "Watch a small video to get up to 150 coins" },
        { "MaxRevive", () => DataManager.MaxRevive, 2 },
        { "LoadVideo", () => DataManager.LoadVideo, 1 },
        { "LevelShowAd", () => DataManager.LevelShowAd, 2 },
        { "LinkUpdate", () => DataManager.LinkUpdate, "market://details?id=com.quorvex.tangleleap" },
        { "DELAY_FULLBANNER", () => DataManager.DelayFullBanner, 5f },
        { "ShowBannerIngame", () => DataManager.ShowBannerIngame, 1 },
        { "TestMap", () => DataManager.TestMap, 1 },
        { "APP_PROMOTION_DATA", () => DataManager.AppPromotionData, "" },
        { "ShowAdQuit", () => DataManager.ShowAdQuit, false },
        { "FIRST_TIME_PLAY", () => DataManager.IsFirstTimePlay, true },
        { "LastTimePlay", () => DataManager.LastTimePlay, StoreCodec.LongPast },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_fresh_install_reads_the_defaults(string key, Func<object> read, object expected)
    {
        using var game = new TestGame();
        Assert.Equal(expected, read());
        // Checked after the read, so a getter that stored its default under this key would be
        // caught.
        Assert.False(game.Store.HasKey(key));
    }

    /// <summary>
    /// Each row holds a write, the key it must touch and the raw value left there. Two flags read
    /// the other way round from their key: IsFirstTimePlay = false stores 1, so a missing key can
    /// mean a first play, and SoundOff = true stores 1 under SOUND_ENABLED.
    /// </summary>
    public static TheoryData<Action, string, object> Writes => new()
    {
        { () => DataManager.NumberGem = 7, "Gem", 7 },
        { () => DataManager.SetNumberItem(TypeBoost.BULLET, 4), "item_BULLET", 4 },
        { () => DataManager.SetNumberItem(TypeBoost.COIN, 1), "item_COIN", 1 },
        { () => DataManager.OwnWeapon(3), "Weapon_3", 1 },
        { () => DataManager.OwnSkin(2), "Skin_2", 1 },
        { () => DataManager.SetNumberVideo("Bullet3", 2), "NumberVideoBullet3", 2 },
        { () => DataManager.SetNumberVideo("Skin2", 1), "NumberVideoSkin2", 1 },
        { () => DataManager.IsFirstTimePlay = false, "FIRST_TIME_PLAY", 1 },
        { () => DataManager.IsFirstTimePlay = true, "FIRST_TIME_PLAY", 0 },
        { () => DataManager.ShowAdQuit = true, "ShowAdQuit", 1 },
        { () => DataManager.NumberRevive = 4, "REVIVE", 4 },
        { () => DataManager.NumberPlay = 9, "NUMBER_PLAY", 9 },
        { () => DataManager.ShowCross = 1, "SHOW_CROSS", 1 },
        { () => DataManager.TotalTimePlay = 12.5f, "TotalTimePlay", 12.5f },
        { () => DataManager.PercentShowStart = 0.25f, "PERCENT_SHOW_START", 0.25f },
        { () => DataManager.LastTimeClaimed = new DateTime(2026, 3, 7), "LastTimeClaimed", "07/03/2026" },
        { () => DataManager.SoundOff = true, "SOUND_ENABLED", 1 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Setters_write_their_key_text(Action write, string key, object stored)
    {
        using var game = new TestGame();
        write();
        // The type of the expected value picks the store getter. The fallbacks are values no row
        // expects, so a key that was not written fails. With a fallback of 0, the row that expects
        // FIRST_TIME_PLAY to be 0 would pass even if nothing had been stored.
        object actual = stored switch
        {
            int => game.Store.GetInt(key, int.MinValue),
            float => game.Store.GetFloat(key, float.NaN),
            _ => game.Store.GetString(key, "<absent>"),
        };
        Assert.Equal(stored, actual);
    }

    [Fact]
    public void Weapon_and_skin_zero_are_owned_without_any_key_others_only_after_buying()
    {
        using var game = new TestGame();
        Assert.True(DataManager.HasWeapon(0));
        Assert.True(DataManager.HasSkin(0));
        Assert.False(DataManager.HasWeapon(3));
        Assert.False(DataManager.HasSkin(1));
        // Item zero is owned by rule, not by record: asking about it must not create a key.
        Assert.False(game.Store.HasKey("Weapon_0"));
        DataManager.OwnWeapon(3);
        Assert.True(DataManager.HasWeapon(3));
        // Ownership is per number; buying weapon 3 does not bring the lower ones with it.
        Assert.False(DataManager.HasWeapon(2));
    }

    [Fact]
    public void Stock_is_keyed_by_member_name_not_number()
    {
        using var game = new TestGame();
        game.Store.SetInt("item_BULLET", 5);
        // A decoy: BULLET has the number 1 in TypeBoost, so a lookup by number would return 99
        // here instead of 5.
        game.Store.SetInt("item_1", 99);
        Assert.Equal(5, DataManager.GetNumberItem(TypeBoost.BULLET));
        Assert.Equal(0, DataManager.GetNumberItem(TypeBoost.STAR));
    }

    [Fact]
    public void Sound_enabled_holding_one_means_silent()
    {
        using var game = new TestGame();
        // No key has been written yet, which means sound on.
        Assert.False(DataManager.SoundOff);
        SoundsManager.ApplyStoredSoundSwitch();
        Assert.Equal(1f, game.Audio.MasterVolume);

        game.Store.SetInt(StaticStrings.PrefsPlayerSoundEnabled, 1);
        Assert.True(DataManager.SoundOff);
        // ApplyStoredSoundSwitch carries the stored value to the audio volume, so it is called
        // again after the key changes and the volume goes from 1 to 0.
        SoundsManager.ApplyStoredSoundSwitch();
        Assert.Equal(0f, game.Audio.MasterVolume);
    }

    [Fact]
    public void Only_the_marked_setters_flush()
    {
        using var game = new TestGame();
        DataManager.NumberGem = 3;
        DataManager.MissionID = "1:2:3";
        // The count is cumulative. Gems and mission IDs leave it at 0, then the promotion data and
        // the banner switch add one flush each, giving 1 and 2.
        Assert.Equal(0, game.Store.SaveCount);
        DataManager.AppPromotionData = "[]";
        Assert.Equal(1, game.Store.SaveCount);
        DataManager.ShowBannerIngame = 0;
        Assert.Equal(2, game.Store.SaveCount);
    }

    /// <summary>
    /// The number follows the prefix without separator or padding, so level 3 is STARS3 and not
    /// STARS03.
    /// </summary>
    [Fact]
    public void Level_keys_append_the_decimal_level_number()
    {
        Assert.Equal("POINTS12", StaticStrings.PointsKey(12));
        Assert.Equal("STARS3", StaticStrings.StarsKey(3));
        Assert.Equal("UNLOCKED_LEVELS80", StaticStrings.UnlockedLevelKey(80));
    }
}

/// <summary>
/// ITEM and TypeBoost share names but not numbers: BULLET is 2 in the first and 1 in the second.
/// Conversion between them therefore has to go by name.
/// </summary>
public sealed class ItemKindTests
{
    [Theory]
    [InlineData(ITEM.MUSHROOM, TypeBoost.MUSHROOM)]
    [InlineData(ITEM.BULLET, TypeBoost.BULLET)]
    [InlineData(ITEM.STAR, TypeBoost.STAR)]
    public void Rewards_become_stock_of_the_same_name(ITEM item, TypeBoost boost)
    {
        Assert.True(ItemKinds.TryToTypeBoost(item, out var converted));
        Assert.Equal(boost, converted);
        Assert.Equal(item, ItemKinds.ToItem(boost));
    }

    /// <summary>
    /// A cast by number would turn ITEM.BULLET (2) into TypeBoost.STAR (2). The star key must be
    /// absent altogether, which also rules out a stray write of zero.
    /// </summary>
    [Fact]
    public void A_bullet_reward_raises_bullet_stock_never_star_stock()
    {
        using var game = new TestGame();
        Rewards.Give(ITEM.BULLET, 2);
        Assert.Equal(2, game.Store.GetInt("item_BULLET"));
        Assert.False(game.Store.HasKey("item_STAR"));
        Assert.Equal(0, DataManager.GetNumberItem(TypeBoost.STAR));
    }

    [Fact]
    public void A_coin_reward_goes_to_the_balance_is_stored_whole_and_announced()
    {
        using var game = new TestGame();
        game.Manager.coins = 40;
        var seen = new List<int>();
        // Attached after the opening balance is set, so the list holds just what Give announces.
        GameDelegate.onCoinChange += seen.Add;
        Rewards.Give(ITEM.COIN, 25);
        // COIN exists in TypeBoost as well, yet the conversion refuses it, because coins belong to
        // the balance and not to the item stock.
        Assert.False(ItemKinds.TryToTypeBoost(ITEM.COIN, out _));
        Assert.Equal(65, game.Manager.coins);
        // The total is stored, 40 + 25 = 65, not the 25 that was added.
        Assert.Equal(65, game.Store.GetInt(StaticStrings.PrefsCoins));
        Assert.Equal(new[] { 65 }, seen);
        Assert.False(game.Store.HasKey("item_COIN"));
    }

    // Stored and passed between subsystems: a renumbered member would corrupt saved progress.
    [Theory]
    [InlineData(typeof(ITEM), "COIN:0 MUSHROOM:1 BULLET:2 STAR:3")]
    [InlineData(typeof(TypeBoost), "MUSHROOM:0 BULLET:1 STAR:2 COIN:3")]
    [InlineData(typeof(MISSION), "KILL_ENEMY:0 SMASH_BRICK:1 COLLECT_COIN:2 SMASH_BOX:3 NO_BOOST:4 STOMP_ENEMY:5 KILL_ENEMY_BOMB:6 STAR_3:7 SPEND_COIN:8 WATCH_VIDEO:9")]
    [InlineData(typeof(ACHIEVEMENT), "COLLECT_COIN:0 SPEND_COIN:1 KILL_ENEMY:2 SMASH_BRICK:3 INTO_PIPE:4 THROW_BOMB:5 COLLECT_ITEM:6 SMASH_BOX:7 WATCH_VIDEO:8 DEATH:9")]
    [InlineData(typeof(ShowResult), "Failed:0 Skipped:1 Finished:2")]
    [InlineData(typeof(Enums.BonusType), "Coin:0 Diamond:1 Star:2 Mushroom:3 Baloon:4")]
    [InlineData(typeof(Enums.BonusLevelType), "Underground:0 Water:1 Clouds:2")]
    public void Enumeration_values_are_fixed(Type type, string expected)
    {
        // Members are sorted by number and written as name:number, so a renumbered, renamed, added
        // or removed member changes the text and fails the comparison.
        var actual = string.Join(' ', Enum.GetValues(type).Cast<object>().OrderBy(v => Convert.ToInt32(v)).Select(v => $"{v}:{Convert.ToInt32(v)}"));
        Assert.Equal(expected, actual);
    }
}

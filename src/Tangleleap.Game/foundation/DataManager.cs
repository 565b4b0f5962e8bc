using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Foundation;

/// <summary>
/// Typed access to every stored value. Each getter reads its key from the settings store with the key's default;
/// each setter writes it whole. Nothing is cached: the store is the only copy.
/// </summary>
/// <remarks>
/// The keys named in <see cref="StaticStrings"/> and <see cref="GameEnums"/>, and the literal keys below, are read and
/// written through <see cref="GetInt"/>, <see cref="SetInt"/> and their siblings so that every access goes to the same store.
/// </remarks>
public static class DataManager
{
    // ---- the store ----

    /// <summary>The settings store of the running engine.</summary>
    public static ISettingsStore Store => Engine.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Asks the store to write to disk now.</summary>
    public static void Save() => Store.Save();

    /// <summary>A stored date ("dd/MM/yyyy"); long past when missing or unreadable.</summary>
    public static DateTime GetDate(string key) => StoreCodec.ParseDate(GetString(key, ""));

    public static void SetDate(string key, DateTime date) => SetString(key, StoreCodec.FormatDate(date));

    private static bool GetFlag(string key, int defaultValue) => GetInt(key, defaultValue) == 1;
    private static void SetFlag(string key, bool value) => SetInt(key, value ? 1 : 0);
    private static string Decimal(int id) => id.ToString(CultureInfo.InvariantCulture);

    // ---- key texts ----

    public const string KeyGem = "Gem";
    public const string KeyItemPrefix = "item_";
    public const string KeyWeaponPrefix = "Weapon_";
    public const string KeySkinPrefix = "Skin_";
    public const string KeyNumberVideoPrefix = "NumberVideo";
    public const string KeyMissionID = "MissionID";
    public const string KeyMissionData = "MissionData";
    public const string KeyAchievement = "Achievement";
    public const string KeyAchievementClaimed = "AchievementClaimed";
    public const string KeyLastTimeClaimed = "LastTimeClaimed";
    public const string KeyIndexDailyGift = "IndexDailyGift";
    public const string KeyLastTimePlay = "LastTimePlay";
    public const string KeyHasPlayGame = "hasPlayGame";

    public const string DefaultMissionID = "0:1:2";
    public const string DefaultMissionData = "0:0:0";
    public const string DefaultAchievementList = "0:0:0:0:0:0:0:0:0:0";
    public const string DefaultTimeLocalNoti = "3:12:24:36:48:72:120:144";
    public const string DefaultFreeCoinConfirm = "Watch a small video to get up to 150 coins";
    public const string AppPackageId = "com.quorvex.tangleleap";
    public const string DefaultLinkUpdate = "market://details?id=" + AppPackageId;

    // ---- economy and shop ----

    /// <summary>The "reduce flashing" switch (off unless the player turned it on): whatever blinks or flashes holds still.</summary>
    public static bool ReduceFlashing { get => GameSettings.ReduceFlashing; set => GameSettings.ReduceFlashing = value; }

    /// <summary>Stored copy of the gem balance.</summary>
    public static int NumberGem { get => GetInt(KeyGem, 0); set => SetInt(KeyGem, value); }

    /// <summary>"item_" + the member name, e.g. item_BULLET (the name, not the number).</summary>
    public static string ItemKey(TypeBoost type) => KeyItemPrefix + type.ToString();

    public static int GetNumberItem(TypeBoost type) => GetInt(ItemKey(type), 0);
    public static void SetNumberItem(TypeBoost type, int value) => SetInt(ItemKey(type), value);

    /// <summary>Weapon kind 0 is always owned.</summary>
    public static bool HasWeapon(int id) => id == 0 || GetInt(KeyWeaponPrefix + Decimal(id), 0) == 1;
    public static void OwnWeapon(int id) => SetInt(KeyWeaponPrefix + Decimal(id), 1);
    public static int CurrentWeapon { get => GetInt("CurrentWeapon", 0); set => SetInt("CurrentWeapon", value); }

    /// <summary>Skin 0 is always owned.</summary>
    public static bool HasSkin(int id) => id == 0 || GetInt(KeySkinPrefix + Decimal(id), 0) == 1;
    public static void OwnSkin(int id) => SetInt(KeySkinPrefix + Decimal(id), 1);
    public static int CurrentSkin { get => GetInt("CurrentSkin", 0); set => SetInt("CurrentSkin", value); }

    /// <summary>Videos watched towards a shop item; the shop passes "Bullet" + id or "Skin" + id.</summary>
    public static int GetNumberVideo(string id) => GetInt(KeyNumberVideoPrefix + id, 0);
    public static void SetNumberVideo(string id, int value) => SetInt(KeyNumberVideoPrefix + id, value);

    public static int TypeShowCharacterSkin { get => GetInt("TypeShowCharacterSkin", 0); set => SetInt("TypeShowCharacterSkin", value); }

    // ---- progression ----

    /// <summary>Ids of today's missions, colon list.</summary>
    public static string MissionID { get => GetString(KeyMissionID, DefaultMissionID); set => SetString(KeyMissionID, value); }

    /// <summary>Progress of today's missions, colon list; -1 marks a claimed one.</summary>
    public static string CurrentMissionData { get => GetString(KeyMissionData, DefaultMissionData); set => SetString(KeyMissionData, value); }

    /// <summary>Cumulative count per achievement id, colon list.</summary>
    public static string Achievement { get => GetString(KeyAchievement, DefaultAchievementList); set => SetString(KeyAchievement, value); }

    /// <summary>Claimed tiers per achievement id, colon list.</summary>
    public static string CurrentAchievementData { get => GetString(KeyAchievementClaimed, DefaultAchievementList); set => SetString(KeyAchievementClaimed, value); }

    public static int IndexClaimedTimeReward { get => GetInt("IndexClaimedTimeReward", 0); set => SetInt("IndexClaimedTimeReward", value); }
    public static float TotalTimePlay { get => GetFloat("TotalTimePlay", 0f); set => SetFloat("TotalTimePlay", value); }
    public static int NumberSpin { get => GetInt("NumberSpin", 0); set => SetInt("NumberSpin", value); }
    /// <summary>The sector of a charged spin not yet paid (-1 when none): a spin cut short by a kill is paid later.</summary>
    public static int SpinPending { get => GetInt("SpinPending", -1); set => SetInt("SpinPending", value); }
    public static int ShowGemTutorial { get => GetInt("ShowGemTutorial", 0); set => SetInt("ShowGemTutorial", value); }

    public static DateTime LastTimeClaimed { get => GetDate(KeyLastTimeClaimed); set => SetDate(KeyLastTimeClaimed, value); }
    public static int IndexDailyGift { get => GetInt(KeyIndexDailyGift, 0); set => SetInt(KeyIndexDailyGift, value); }
    public static DateTime LastTimePlay { get => GetDate(KeyLastTimePlay); set => SetDate(KeyLastTimePlay, value); }
    public static int HasPlayGame => GetInt(KeyHasPlayGame, 0);

    // ---- sound ----

    /// <summary>True when the player switched sound off ("SOUND_ENABLED" holds 1 then, despite its name).</summary>
    public static bool SoundOff
    {
        get => GetInt(StaticStrings.PrefsPlayerSoundEnabled, 0) != 0;
        set => SetInt(StaticStrings.PrefsPlayerSoundEnabled, value ? 1 : 0);
    }

    // ---- start-up, ads and remote values ----

    public static int NumberRevive { get => GetInt(GameEnums.REVIVE, 2); set => SetInt(GameEnums.REVIVE, value); }

    /// <summary>Stored inverted: 0 means true (the default), 1 means false.</summary>
    public static bool IsFirstTimePlay
    {
        get => GetInt(GameEnums.FIRST_TIME_PLAY, 0) == 0;
        set => SetInt(GameEnums.FIRST_TIME_PLAY, value ? 0 : 1);
    }

    public static int NumberPlay { get => GetInt(GameEnums.NUMBER_PLAY, 0); set => SetInt(GameEnums.NUMBER_PLAY, value); }
    public static int NumberShowAppOpen { get => GetInt("NumberShowAppOpen", 3); set => SetInt("NumberShowAppOpen", value); }
    public static int TypeGamePlay { get => GetInt("TypeGamePlay", 0); set => SetInt("TypeGamePlay", value); }
    public static bool ShowAdQuit { get => GetFlag("ShowAdQuit", 0); set => SetFlag("ShowAdQuit", value); }
    public static int ShowBonus { get => GetInt("ShowBonus", 0); set => SetInt("ShowBonus", value); }
    public static int TypeShowFullBanner { get => GetInt("TypeShowFullBanner", 0); set => SetInt("TypeShowFullBanner", value); }
    public static string TimeLocalNoti { get => GetString("TimeLocalNoti", DefaultTimeLocalNoti); set => SetString("TimeLocalNoti", value); }
    public static int ShowCross { get => GetInt(GameEnums.SHOW_CROSS, 0); set => SetInt(GameEnums.SHOW_CROSS, value); }

    /// <summary>Flushed at once when set.</summary>
    public static string AppPromotionData
    {
        get => GetString(GameEnums.APP_PROMOTION, "");
        set { SetString(GameEnums.APP_PROMOTION, value); Save(); }
    }

    public static string FreeCoinConfirm { get => GetString("FreeCoinConfirm", DefaultFreeCoinConfirm); set => SetString("FreeCoinConfirm", value); }
    public static bool AskPermission { get => GetFlag("AskPermission", 0); set => SetFlag("AskPermission", value); }
    public static int MaxRevive { get => GetInt("MaxRevive", 2); set => SetInt("MaxRevive", value); }
    public static int TypeBoost { get => GetInt("TypeBoost", 0); set => SetInt("TypeBoost", value); }
    public static int LoadVideo { get => GetInt("LoadVideo", 1); set => SetInt("LoadVideo", value); }
    public static int LevelShowAd { get => GetInt("LevelShowAd", 2); set => SetInt("LevelShowAd", value); }
    public static bool ShowAdBonus { get => GetFlag("ShowAdBonus", 0); set => SetFlag("ShowAdBonus", value); }
    public static int EventID { get => GetInt("EventID", 0); set => SetInt("EventID", value); }
    public static int VersionForceUpdate { get => GetInt("VersionForceUpdate", 0); set => SetInt("VersionForceUpdate", value); }
    public static string LinkUpdate { get => GetString("LinkUpdate", DefaultLinkUpdate); set => SetString("LinkUpdate", value); }
    public static float DelayFullBanner { get => GetFloat(GameEnums.DELAY_FULLBANNER, 5f); set => SetFloat(GameEnums.DELAY_FULLBANNER, value); }

    /// <summary>Flushed at once when set.</summary>
    public static int ShowBannerIngame
    {
        get => GetInt("ShowBannerIngame", 1);
        set { SetInt("ShowBannerIngame", value); Save(); }
    }

    public static float PercentShowStart { get => GetFloat(GameEnums.PERCENT_SHOW_START, 0f); set => SetFloat(GameEnums.PERCENT_SHOW_START, value); }
    public static float PercentShowCross { get => GetFloat(GameEnums.PERCENT_SHOW_CROSS, 0f); set => SetFloat(GameEnums.PERCENT_SHOW_CROSS, value); }
    public static int TestMap { get => GetInt("TestMap", 1); set => SetInt("TestMap", value); }
}

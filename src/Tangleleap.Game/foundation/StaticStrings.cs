namespace Tangleleap.Foundation;

/// <summary>Gameplay switches and limits, the fixed texts of the level screens and dialogs, and the names of the stored keys.</summary>
public static class StaticStrings
{
    // ---- switches and limits ----

    /// <summary>Opacity of the on-screen jump/fire buttons and the direction pad at start.</summary>
    public const float UI_Alpha = 0.5f;

    /// <summary>Blink cycles of the protection after a hit; the protection ends at this count.</summary>
    public const int ProtectLoops = 16;

    public const bool EnableOnScreenControls = true;

    /// <summary>Frame rate asked of the engine when the main menu starts.</summary>
    public const int TargetFrameRate = 300;

    /// <summary>Starting value of the level timer, in ticks of 0.5 s.</summary>
    public const int TimeForLevel = 400;

    /// <summary>Timer value at which the hurry-up text and sound start.</summary>
    public const int PlayHurryUpSoundWhenTime = 50;

    public const bool EnableRateDialog = false;
    public const int ShowRateDialogEvery = 5;

    /// <summary>Playable levels; finishing level N unlocks N+1 only while N+1 is at most this.</summary>
    public const int LevelsCount = 80;

    public const bool UnlockAllLevels = false;

    /// <summary>Switch of the consent dialog; no flow reads it.</summary>
    public const bool showCookiesDialog = true;

    // ---- texts ----

    public const string getReadyText = "Get Ready!";
    public const string loadingText = "LOADING...";
    public const string pauseText = "PAUSED";
    public const string timeoutText = "TIMEOUT";
    public const string gameOverText = "YOU DIED !";
    public const string levelCompleteText = "LEVEL COMPLETE";
    public const string gameFinishedText = "GAME FINISHED";
    public const string scoreLevelCompleteText = "Score:";
    public const string highscoreText = "HIGHSCORE:";
    public const string newHighscoreText = "NEW HIGHSCORE!!!";
    public const string timeText = "TIME";
    public const string bestTimeText = "BEST";
    public const string newBestTimeText = "NEW BEST TIME!";
    public const string scoreText = "Score:";
    public const string hurryUpText = "Hurry Up!!!";
    public const string RateDialogText = "Do you like this game?\nPlease rate it 5 stars :-)";
    public const string cookiesDialogTitle = "Cookies";
    public const string cookiesDialogMessage = "We use device IDs to personalize content and ads to offer functionality and analyze social media movement. Such identifiers and other information from your device we provide to social, advertising and analytical partners.";
    public const string cookiesReadMoreButton = "Read more";
    public const string cookiesOkButton = "OK";

    /// <summary>Privacy-policy page of the advertising partners, opened by the consent dialog's "Read more".</summary>
    public static readonly string cookiesPolicyUrl = "https://policies.google.com/technologies/partner-sites";

    // ---- stored-key names (read and written through DataManager's store operations) ----

    public const string PrefsCoins = "COINS";

    /// <summary>Prefix: followed by the level number (POINTS12).</summary>
    public const string PrefsPoints = "POINTS";

    /// <summary>Prefix: followed by the level number.</summary>
    public const string PrefsStars = "STARS";

    /// <summary>Prefix: followed by the level number.</summary>
    public const string PrefsUnlockedLevels = "UNLOCKED_LEVELS";

    public const string PrefsPlayerState = "PLAYER_STATE";
    public const string PrefsMaxUnlockedLvl = "MAX_UNLOCKED_LVL";

    /// <summary>Despite the name, 1 means the player switched sound off.</summary>
    public const string PrefsPlayerSoundEnabled = "SOUND_ENABLED";

    /// <summary>1 when the player asked for less flashing: blinks and flashes hold still instead.</summary>
    public const string PrefsReduceFlashing = "REDUCE_FLASHING";

    public const string PrefsRateDialog = "RATE_DIALOG_SHOW_COUNT";
    public const string PrefsRateWasDone = "RATE_WAS_DONE";
    public const string PrefsCookiesDialogDisplayed = "COOKIES_DISPLAYED";

    /// <summary>Best scores of the two endless modes.</summary>
    public const string PrefsBestEndlessRun = "BEST_ENDLESS_RUN";
    public const string PrefsBestJetpackFly = "BEST_JETPACK_FLY";

    /// <summary>"POINTS" + level number in decimal.</summary>
    public static string PointsKey(int level) => PrefsPoints + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"STARS" + level number in decimal.</summary>
    public static string StarsKey(int level) => PrefsStars + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"UNLOCKED_LEVELS" + level number in decimal.</summary>
    public static string UnlockedLevelKey(int level) => PrefsUnlockedLevels + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

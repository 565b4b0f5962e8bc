using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Player;

namespace Tangleleap.Level;

/// <summary>
/// The process-wide level-state record: made on first use, shared by every scene. Scene objects register in it
/// when they are made (the player, the HUD controller, the music player) and every other object finds them here;
/// those references go stale at a scene change until the new scene's objects register again.
/// </summary>
public sealed class GameManager
{
    private static GameManager? _instance;

    /// <summary>The one record, made with its initial values on first access.</summary>
    public static GameManager Instance => _instance ??= new GameManager();

    /// <summary>Drops the record, so that the next access starts from the initial values (a fresh process, for tests).</summary>
    public static void StartFresh() => _instance = null;

    // Fields in declaration order of the record.

    /// <summary>Left edge of what the camera may show and the player may walk back to; only moves right in play.</summary>
    public float mapBoundsMin;
    /// <summary>Right edge of the current playing area.</summary>
    public float mapBoundsMax;
    /// <summary>Where the bonus area begins (it lies right of the main area in the same map).</summary>
    public float bonusMapPosition;
    public float mapWidth;
    public float cameraWidth;
    public GameObject? player;
    /// <summary>Root of the in-level HUD.</summary>
    public GameObject? GameGUICanvas;
    public PlayerController? playerController;
    public Enums.BonusLevelType BonusLevelType = Enums.BonusLevelType.Underground;
    public Vector2 bonusFallPosition;
    public Vector2 bonusSpawnPosition;
    public Vector2 bonusCloudsSpawn;
    /// <summary>Level being played, counted from 1.</summary>
    public int CurrentLevel = 1;
    public GameMenusController? gameMenusController;
    /// <summary>The start panel was dismissed and play runs.</summary>
    public bool gameStarted;
    /// <summary>Loading overlay of the menu scene.</summary>
    public GameObject? loadingGUIMenu;
    public bool canSlideWorlds = true;
    /// <summary>The main menu has not been shown yet in this process.</summary>
    public bool firstStart = true;
    public bool isPlayingEndless;
    public GameMusicManager? MusicManager;
    public bool checkpointReached;
    public Vector2 checkpointPosition;
    public float checkpointMaxMapBounds;
    public bool checkpointExitedBonus;
    public bool checkpointIsSwimming;
    public float checkpointMovementVelocity;
    /// <summary>Highest score the level's map can yield.</summary>
    public int maxScore;
    public int score;
    /// <summary>Coin balance as shown; mirrors "COINS".</summary>
    public int coins;
    /// <summary>Gem balance as shown; mirrors <see cref="DataManager.NumberGem"/>.</summary>
    public int gems;
    /// <summary>Revives used in this run of the level.</summary>
    public int numberRevive;

    /// <summary>Clears the run: no checkpoint, no score, no revives used, play not started, bounds from 0.</summary>
    public void Reset()
    {
        gameStarted = false;
        mapBoundsMin = 0;
        score = 0;
        checkpointReached = false;
        numberRevive = 0;
    }
}

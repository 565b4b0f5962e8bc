using System.Collections;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.World;

/// <summary>
/// Stages a boss fight beside the boss's <see cref="EnemyControllerBase"/>: the warning and the arena view the first
/// time the boss is seen, the stopped timer and the boss music once it wakes, and the level clear after its last life.
/// </summary>
/// <remarks>
/// Hidden → in view (the warning holds play for <see cref="WarningSeconds"/> of real time, then the camera locks on
/// the arena; level 10 shows the boss tutorial once) → fighting (timer stopped, boss music) → dead (music muted, the
/// clear jingle, the death frames at <see cref="dieAnimationSpeed"/>) → <see cref="showFinishSceneWithDelay"/> s
/// later the level clear, which unlocks the next world's first level (or ends the game after the final boss). Each
/// step happens once per level.
/// </remarks>
public class EnemyBossBase : Component
{
    /// <summary>Real-time seconds the boss warning holds the game still.</summary>
    public const float WarningSeconds = 3f;
    /// <summary>The level whose boss explains the fight first.</summary>
    public const int TutorialLevel = 10;
    /// <summary>How often the level clear looks again while the character lies dead (a revive may still come).</summary>
    private const float WaitForCharacterSeconds = 0.5f;

    public float dieAnimationSpeed = 0.15f;
    public float showFinishSceneWithDelay = 3f;
    public bool isFinalBoss;
    public EnemyControllerBase? baseScript;
    /// <summary>The death has been handled.</summary>
    public bool started;
    public bool levelClearShowed;
    /// <summary>The fight has begun (timer stopped, boss music on).</summary>
    public bool TimerStop;
    /// <summary>The boss's own looping sound, optional.</summary>
    public AudioSource? audioSource;
    public bool isShowTutorial;
    /// <summary>The boss has come into view.</summary>
    public bool isRenderObject;

    private SpriteRenderer? _render;
    private readonly object _warningKey = new();

    /// <summary>The warning is holding the game still now.</summary>
    public bool WarningShown { get; private set; }

    /// <summary>The first level of the world after the one <paramref name="level"/> belongs to (10 and 20 give 21, 50 gives 61).</summary>
    public static int NextWorldFirstLevel(int level) => (level - 1) / 20 * 20 + 21;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        _render = GetComponent<SpriteRenderer>();
    }

    protected override void LateUpdate()
    {
        // Checked after the camera has moved this frame: the first frame the boss is drawn, the warning comes (not
        // behind a panel that already holds the game, such as the level's start panel).
        if (isRenderObject || _render is null || Time.TimeScale == 0f || !_render.IsVisibleToAnyCamera) return;
        isRenderObject = true;
        StartCoroutine(ShowWarning());
    }

    private IEnumerator ShowWarning()
    {
        var menus = GameManager.Instance.gameMenusController;
        var panels = PanelStack.Of(Engine);
        var panel = menus?.panelBossWarning;
        WarningShown = true;
        if (panel is not null) panels.Open(panel, "boss warning");
        else panels.Hold(_warningKey, "panelBossWarning", "boss warning", PanelEffect.Blocking);
        yield return new WaitForSecondsRealtime(WarningSeconds);
        if (panel is not null) panels.Close(panel);
        else panels.Release(_warningKey);
        WarningShown = false;

        var follow = Camera.Main?.GetComponent<CameraFollowPlayer>() ?? FindObjectOfType<CameraFollowPlayer>();
        follow?.ShowCamBoss();
        if (GameManager.Instance.CurrentLevel == TutorialLevel && !isShowTutorial)
        {
            isShowTutorial = true;
            menus?.ShowPanelBossTutorial();
        }
    }

    protected override void OnDestroy()
    {
        // A boss gone in the middle of its warning must not leave the game held.
        if (WarningShown)
        {
            var panels = PanelStack.Of(Engine);
            if (GameManager.Instance.gameMenusController?.panelBossWarning is { } panel) panels.Close(panel);
            panels.Release(_warningKey);
        }
    }

    protected override void FixedUpdate()
    {
        // A boss that falls out of the arena alive is beaten all the same: the level must still be cleared. Seen a
        // little above the kill floor, before the base removes it there.
        if (baseScript is null || started || baseScript.lifes <= 0 || !baseScript.Started()) return;
        if (Transform.Position.Y > EnemyControllerBase.KillFloorY + FallenMargin) return;
        baseScript.lifes = 0;
        HandleDeath();
    }

    /// <summary>How far above the kill floor a falling boss counts as fallen out.</summary>
    private const float FallenMargin = 1.5f;

    protected override void Update()
    {
        if (Time.TimeScale == 0f || baseScript is null) return;
        var gm = GameManager.Instance;
        if (baseScript.lifes <= 0 && !started) HandleDeath();
        if (baseScript.Started() && !TimerStop)
        {
            audioSource?.Play();
            TimerStop = true;
            // A boss fight has no time limit.
            gm.playerController?.StopTimer();
            gm.MusicManager?.PlayBossMusic();
        }
    }

    private void HandleDeath()
    {
        var music = GameManager.Instance.MusicManager;
        audioSource?.Stop();
        started = true;
        if (baseScript is not null) baseScript.animationSpeed = dieAnimationSpeed;
        music?.MuteMusic(true);
        music?.PlayLevelClearSound();
        ScheduleBossKilled(showFinishSceneWithDelay);
    }

    // The level flow keeps the clock of the level clear when it is there: the boss object may be gone by then (fallen
    // out of the arena and removed), the level must still end.
    private void ScheduleBossKilled(float delay)
    {
        Component host = GameManager.Instance.gameMenusController is { IsAlive: true } menus ? menus : this;
        host.Invoke(BossKilled, delay);
    }

    public void BossKilled()
    {
        // The character and the boss fell together: the level clear waits for a revive (or the scene ends first).
        if (GameManager.Instance.playerController is { isDead: true })
        {
            ScheduleBossKilled(WaitForCharacterSeconds);
            return;
        }
        showLevelClear();
    }

    public void showLevelClear()
    {
        if (levelClearShowed) return;
        levelClearShowed = true;
        var gm = GameManager.Instance;
        var menus = gm.gameMenusController;
        if (isFinalBoss)
        {
            menus?.HideMainGUI();
            gm.playerController?.ShowBonusLevel(true);
            return;
        }
        int next = NextWorldFirstLevel(gm.CurrentLevel);
        // The last world's boss has no next world to open.
        if (next <= StaticStrings.LevelsCount) DataManager.SetInt(StaticStrings.UnlockedLevelKey(next), 1);
        menus?.HideMainGUI();
        gm.playerController?.ShowBonusLevel(false);
        gm.MusicManager?.PlayBossFightMusic();
    }
}

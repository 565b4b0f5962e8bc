using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;
using Tangleleap.Progression;

namespace Tangleleap.Endless;

/// <summary>Where an endless run stands.</summary>
public enum EndlessState { Ready, Playing, Over }

/// <summary>
/// The flow of an endless scene: the start prompt, the run on the physics step, pause, the end of the run (best score
/// stored, coins paid into the balance, the coins and stomps counted for the missions and achievements), the game-over panel with retry and menu, and the HUD. The scene's builder
/// (scenes/EndlessScenes.cs) makes the screens and fills the fields.
/// </summary>
/// <remarks>
/// Every panel opens on the engine's panel stack, which stops play while it is open. The run itself is an
/// <see cref="EndlessSim"/> fed the one control once per physics step, so a run from a seed with the same controls
/// repeats exactly; the look (<see cref="EndlessView"/>) only follows it.
/// </remarks>
public sealed class EndlessGame : Component
{
    /// <summary>Game seconds between the end of a run and the game-over panel.</summary>
    public const float GameOverDelay = 1.2f;

    /// <summary>Game seconds the next-step banner shows.</summary>
    public const float LevelUpSeconds = 1.5f;

    /// <summary>Real seconds after a panel opens in which its start or confirm keys are not taken.</summary>
    public const float KeyGuardSeconds = 0.25f;

    public EndlessMode mode = EndlessModes.Run;
    /// <summary>The step of difficulty a run starts at (0: the first).</summary>
    public int startStep;

    public EndlessView? view;
    public Camera? mainCamera;
    public EndlessTapArea? tapArea;
    public AudioSource? music;
    public AudioSource? sounds;

    public GameObject? MainGUI;
    public GameObject? StartGUI;
    public GameObject? PauseGUI;
    public GameObject? GameOverGUI;
    public GameObject? LoadingGUI;
    public GameObject? NewBestMark;
    /// <summary>The banner shown for a while when the run reaches its next step.</summary>
    public GameObject? LevelUpGUI;
    /// <summary>How the play area works, shown while the player plays by touch or mouse.</summary>
    public GameObject? TouchHint;

    public UIText? ScoreText;
    public UIText? DistanceText;
    public UIText? CoinsText;
    public UIText? BestText;
    public UIText? LevelText;
    public UIText? StartBestText;
    public UIText? OverScoreText;
    public UIText? OverDistanceText;
    public UIText? OverBestText;
    public UIText? OverCoinsText;

    private EndlessSim? _sim;
    private EndlessState _state;
    private bool _finished;
    private bool _newBest;
    private bool _waitRelease;
    private bool _leaving;
    private double _panelOpenedAt;
    private int _panelOpenedFrame = -1;
    private int _shownScore = -1, _shownDistance = -1, _shownCoins = -1, _shownLevel = -1;
    private Action? _wentToBackground;
    private Action? _panelsChanged;
    private SoundCues? _cues;

    public EndlessSim Sim => _sim ?? throw new InvalidOperationException("no run yet");
    public EndlessState State => _state;
    public ulong Seed { get; private set; }
    /// <summary>How many runs were started in this scene.</summary>
    public int Runs { get; private set; }
    /// <summary>Whether the last finished run beat the stored best.</summary>
    public bool NewBest => _newBest;
    public PanelStack Panels => PanelStack.Of(Engine);

    protected override void Awake()
    {
        _wentToBackground = OnWentToBackground;
        Engine.App.WentToBackground += _wentToBackground;
        _panelsChanged = SyncHud;
        Panels.Changed += _panelsChanged;
        Engine.App.KeepScreenAwake = true;
    }

    protected override void Start()
    {
        _cues = AudioLibrary.Of(Engine);
        // The balance shown and paid into is the stored one.
        GameManager.Instance.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0);
        Engine.GetOrAddSystem<AudioSystem>().MasterVolume = DataManager.SoundOff ? 0f : 1f;
        if (music is not null)
        {
            music.Clip = _cues[mode.Music];
            music.Loop = true;
            music.IsMusic = true;
            music.Play();
        }
        NewRun();
    }

    protected override void OnDestroy()
    {
        // Leaving by closing the window during a run: what it earned is kept.
        if (_state == EndlessState.Playing) FinishRun();
        if (_wentToBackground is not null) Engine.App.WentToBackground -= _wentToBackground;
        if (_panelsChanged is not null) Panels.Changed -= _panelsChanged;
        Engine.App.KeepScreenAwake = false;
    }

    /// <summary>A new run from a new seed, waiting at the start prompt.</summary>
    public void NewRun()
    {
        CancelInvoke(nameof(ShowGameOver));
        CancelInvoke(nameof(HideLevelUp));
        HideLevelUp();
        Close(PauseGUI);
        Close(GameOverGUI);
        // From the game's random source: with its seed given (--seed), the first run and every retry repeat.
        Seed = EndlessSim.DrawSeed(Engine.Random);
        _sim = mode.NewRun(Seed, startStep);
        _state = EndlessState.Ready;
        _finished = false;
        _newBest = false;
        Runs++;
        view?.Begin(_sim);
        if (StartBestText is not null) StartBestText.Text = "BEST " + Number(mode.Best);
        if (BestText is not null) BestText.Text = "BEST " + Number(mode.Best);
        Open(StartGUI, "start prompt");
        RefreshHud();
    }

    /// <summary>The start prompt was answered: the run goes.</summary>
    public void Begin()
    {
        if (_state != EndlessState.Ready || _leaving) return;
        Close(StartGUI);
        _state = EndlessState.Playing;
        // The press that started the run is not also the first jump.
        _waitRelease = ControlHeld();
    }

    public void Pause()
    {
        if (_state != EndlessState.Playing || _leaving || Panels.Count > 0) return;
        Open(PauseGUI, "pause");
    }

    public void Resume()
    {
        Close(PauseGUI);
        _waitRelease = ControlHeld();
    }

    /// <summary>A fresh run; a run left half-way counts as ended first (its coins are paid, its score may be the best).</summary>
    public void Retry()
    {
        if (_leaving) return;
        if (_state == EndlessState.Playing) FinishRun();
        NewRun();
    }

    /// <summary>Back to the main menu, behind the loading screen (the menu's endless flag is left as the menu set it).</summary>
    public void GoToMenu()
    {
        if (_leaving) return;
        if (_state == EndlessState.Playing) FinishRun();
        _leaving = true;
        Close(PauseGUI);
        Close(GameOverGUI);
        Close(StartGUI);
        LoadingCanvas.LoadInBackground(LoadingGUI, GameMenusController.MenuSceneName);
    }

    protected override void FixedUpdate()
    {
        if (_state != EndlessState.Playing || _sim is null || !Panels.PlayRuns) return;
        bool held = ControlHeld();
        if (_waitRelease)
        {
            if (held) held = false;
            else _waitRelease = false;
        }
        _sim.Advance(held);
        _sim.Forget(_sim.X - 40f);
        PlayCues(_sim.Events);
        if (!_sim.Alive) EndRun();
    }

    /// <summary>The run's control: the jump (or up) held, or a pointer held on the play area.</summary>
    public bool ControlHeld()
    {
        var actions = GameInput.Actions(Engine);
        return actions.Held((int)GameAction.Jump) || actions.Held((int)GameAction.Up) || (tapArea?.Held ?? false);
    }

    private void EndRun()
    {
        _state = EndlessState.Over;
        FinishRun();
        Invoke(nameof(ShowGameOver), GameOverDelay);
    }

    /// <summary>Stores the best score and pays the run's coins, once per run.</summary>
    private void FinishRun()
    {
        if (_finished || _sim is null) return;
        _finished = true;
        int score = _sim.Score;
        _newBest = score > mode.Best;
        if (_newBest) DataManager.SetInt(mode.BestKey, score);
        if (_sim.Coins > 0)
        {
            Rewards.AddCoins(_sim.Coins);
            MissionCounter.Instance.AddMission(MISSION.COLLECT_COIN, _sim.Coins);
            AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, _sim.Coins);
        }
        if (_sim is RunSim { Stomps: > 0 } run)
        {
            // A stomp is a kill, as in the levels.
            MissionCounter.Instance.AddMission(MISSION.STOMP_ENEMY, run.Stomps);
            MissionCounter.Instance.AddMission(MISSION.KILL_ENEMY, run.Stomps);
            AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.KILL_ENEMY, run.Stomps);
        }
        // The trackers keep their progress in memory; a run's end is where it is stored.
        MissionCounter.Instance.SaveData();
        AchievementCounter.Instance.SaveAchievementData();
    }

    public void ShowGameOver()
    {
        if (_sim is null || _leaving) return;
        if (OverScoreText is not null) OverScoreText.Text = "Score: " + Number(_sim.Score);
        if (OverDistanceText is not null) OverDistanceText.Text = "Distance: " + Number((int)_sim.Distance) + " m";
        if (OverBestText is not null) OverBestText.Text = "Best: " + Number(mode.Best);
        if (OverCoinsText is not null) OverCoinsText.Text = "x" + Number(_sim.Coins);
        if (NewBestMark is not null) NewBestMark.SetActive(_newBest);
        if (BestText is not null) BestText.Text = "BEST " + Number(mode.Best);
        Play(_newBest ? "highscoreClip" : "gameOverClip");
        Open(GameOverGUI, "game over");
    }

    protected override void Update()
    {
        if (_leaving) return;
        var actions = GameInput.Actions(Engine);
        // A key a panel's focus answered this frame (back resumed from the pause) is spent.
        if (Platform.UI.FocusNavigator.Of(Engine).HandledThisFrame) { RefreshHud(); return; }
        bool guarded = Time.FrameCount == _panelOpenedFrame || Engine.Time.RealtimeSinceStartup - _panelOpenedAt < KeyGuardSeconds;
        if (TopIs(StartGUI))
        {
            if (guarded) { }
            else if (actions.Pressed((int)GameAction.Jump) || actions.Pressed((int)GameAction.Confirm) || actions.Pressed((int)GameAction.Up)) Begin();
            else if (actions.Pressed((int)GameAction.Pause) || actions.Pressed((int)GameAction.Back)) GoToMenu();
        }
        else if (TopIs(PauseGUI))
        {
            if (!guarded && actions.Pressed((int)GameAction.Pause)) Resume();
        }
        else if (_state == EndlessState.Playing && Panels.Count == 0 && actions.Pressed((int)GameAction.Pause)) Pause();
        RefreshHud();
    }

    protected override void LateUpdate()
    {
        if (_sim is null) return;
        // The camera first: the look shows what is near the view it will be drawn in.
        if (mainCamera is not null)
        {
            var p = mainCamera.Transform.Position;
            float x = _sim.X + mainCamera.HalfWidth * 0.5f;
            mainCamera.Transform.Position = new Vector3(x, p.Y, p.Z);
        }
        view?.Show(_sim, _state);
    }

    private void OnWentToBackground() => Pause();

    private void PlayCues(EndlessEvents e)
    {
        if (e == EndlessEvents.None) return;
        if ((e & EndlessEvents.Jumped) != 0) Play("jumpNormalClip");
        if ((e & EndlessEvents.Coin) != 0) Play("coinClip");
        if ((e & EndlessEvents.Stomp) != 0) Play("enemyStompClip");
        if ((e & EndlessEvents.Pickup) != 0) Play("playerGrowupClip");
        if ((e & EndlessEvents.ShieldBroke) != 0) Play("destroyBlockClip");
        if ((e & EndlessEvents.SpeedUp) != 0)
        {
            Play("runningTimeClip");
            if (LevelUpGUI is not null)
            {
                LevelUpGUI.SetActive(true);
                CancelInvoke(nameof(HideLevelUp));
                Invoke(nameof(HideLevelUp), LevelUpSeconds);
            }
        }
        if ((e & EndlessEvents.Died) != 0) Play("playerDecreaseLifeClip");
    }

    private void Play(string cue)
    {
        if (sounds is not null && _cues is not null) sounds.PlayOneShot(_cues[cue]);
    }

    public void HideLevelUp() => LevelUpGUI?.SetActive(false);

    private void RefreshHud()
    {
        if (TouchHint is not null)
        {
            bool touch = Engine.GetOrAddSystem<ControlDeviceTracker>().Current == ControlDevice.Touch && _state == EndlessState.Playing;
            if (TouchHint.ActiveSelf != touch) TouchHint.SetActive(touch);
        }
        if (_sim is null) return;
        int score = _sim.Score, distance = (int)_sim.Distance, coins = _sim.Coins, level = _sim.Level;
        if (score != _shownScore && ScoreText is not null) ScoreText.Text = "Score: " + Number(score);
        if (distance != _shownDistance && DistanceText is not null) DistanceText.Text = Number(distance) + " m";
        if (coins != _shownCoins && CoinsText is not null) CoinsText.Text = "x" + Number(coins);
        if (level != _shownLevel && LevelText is not null) LevelText.Text = mode.LevelLabel + " " + Number(level + 1);
        _shownScore = score;
        _shownDistance = distance;
        _shownCoins = coins;
        _shownLevel = level;
    }

    // The HUD shows while nothing open hides it.
    private void SyncHud()
    {
        if (MainGUI is null || !MainGUI.IsAlive) return;
        bool show = !Panels.HidesHud;
        if (MainGUI.ActiveSelf != show) MainGUI.SetActive(show);
    }

    private void Open(GameObject? panel, string reason)
    {
        if (panel is null) return;
        Panels.Open(panel, reason);
        _panelOpenedFrame = Time.FrameCount;
        _panelOpenedAt = Engine.Time.RealtimeSinceStartup;
    }

    private void Close(GameObject? panel)
    {
        if (panel is not null) Panels.Close(panel);
    }

    private bool TopIs(GameObject? panel)
    {
        if (panel is null) return false;
        var entries = Panels.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Panel is { } top) return ReferenceEquals(top, panel);
        return false;
    }

    /// <summary>The endless game of <paramref name="engine"/>'s scene, or null outside the endless scenes.</summary>
    public static EndlessGame? Find(Engine engine)
    {
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].GetComponent<EndlessGame>() is { IsAlive: true } game) return game;
        return null;
    }

    /// <summary>A few facts about the run for state dumps.</summary>
    public Dictionary<string, object?> Describe() => new()
    {
        ["mode"] = mode.Scene,
        ["state"] = _state.ToString(),
        ["seed"] = Seed,
        ["score"] = _sim?.Score,
        ["distance"] = _sim is null ? null : MathF.Round(_sim.Distance, 2),
        ["coins"] = _sim?.Coins,
        ["level"] = _sim?.Level,
        ["best"] = mode.Best,
        ["balance"] = GameManager.Instance.coins,
        ["panel"] = Panels.TopName,
    };

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The play area under the HUD: a pointer held anywhere on it is the run's control (touch and mouse).</summary>
public sealed class EndlessTapArea : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool Held { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        Held = true;
        Engine.GetOrAddSystem<ControlDeviceTracker>().Touch(Engine.Time.UnscaledTime);
    }

    public void OnPointerUp(PointerEventData e) => Held = false;

    protected override void OnDisable() => Held = false;
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Progression;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Player;

// Pipes, the clouds exit, the flag and castle walk, saving the results and the score count-up.
public partial class PlayerController
{
    public const float PipeDepth = 4f;
    public const float PipeSeconds = 1.5f;
    public const float PipeRiseOvershoot = 0.04f;
    public const int BehindLevelOrder = -1000;
    public const int NormalOrder = 1;
    public const float FlagTopY = 3.25f;
    public const float FlagSlideEndY = -5.92f;
    public const float FlagSlideSeconds = 1.017f;
    public const float FlagDrop = 8.75f;
    public const float FlagDropSeconds = 2f;
    public const float CastleWalk = 14.6f;
    public const float CastleWalkSeconds = 2f;
    public const float CastleFadeSeconds = 1f;

    /// <summary>
    /// The slide ends where the big form's feet meet the ground at the pole's foot; a smaller form, whose feet are
    /// higher there, steps off the pole's foot this long into the walk and drops the rest in <see cref="CastleDropSeconds"/>.
    /// </summary>
    public const float CastleDropDelay = 0.12f;
    public const float CastleDropSeconds = 0.16f;

    /// <summary>
    /// Where the character holds the pole: its centre this far left of the pole's shaft, so that its front hand is
    /// on the shaft while it slides.
    /// </summary>
    public const float FlagGripOffset = 0.5f;

    /// <summary>The flag's x − 1.5, as <see cref="LevelFinish"/> is given it, is this far left of the pole's shaft.</summary>
    public const float FlagPoleFromFinishX = 1.5f;

    // The castle's open door of the flag being finished at, shown when the walk to it begins.
    private GameObject? _castleDoor;

    private GameBackground? Background => Camera.Main?.GetComponent<GameBackground>() ?? FindObjectOfType<GameBackground>();

    // ---- pipes ----

    private void EnterPipe(bool toBonus)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(bonusEnterXPos, p.Y, p.Z);
        BeginScriptedMove();
        HoldForScriptedMove();
        characterCustome?.SetOrderLayer(BehindLevelOrder);
        isProtected = true;
        Transform.MoveYTo(p.Y - PipeDepth, PipeSeconds).SetEase(Ease.Linear).OnComplete(toBonus ? MoveToBonus : ExitBonus);
        Music?.PlayEnterPipeSound();
        if (!toBonus) return;
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.INTO_PIPE, 1);
        AchievementCounter.Instance.SaveAchievementData();
    }

    // A scripted move owns the position: no collider, and no gravity pulling against the tween.
    private void HoldForScriptedMove()
    {
        _box.Enabled = false;
        _rigid.IsKinematic = true;
        Stop();
    }

    public void MoveToBonus()
    {
        var gm = Manager;
        if (gm.BonusLevelType == Enums.BonusLevelType.Water)
        {
            isSwimming = true;
            moveVelocity = moveVelocitySwimFast;
            SetJumpFrame();
        }
        exitedBonus = false;
        _inBonusArea = true;
        Background?.setBonusBackground(gm.BonusLevelType);
        isProtected = false;
        characterCustome?.SetOrderLayer(NormalOrder);
        gm.mapBoundsMin = gm.bonusMapPosition + 2f;
        gm.mapBoundsMax = gm.mapWidth;
        cameraFollow?.EnterBonus();

        var fall = gm.bonusFallPosition;
        Transform.Position = new Vector3(fall.X, fall.Y, Transform.Position.Z);
        feetContact = 0;
        _rigid.IsKinematic = false;
        Stop();
        EndScriptedMove();
        _box.Enabled = true;

        switch (gm.BonusLevelType)
        {
            case Enums.BonusLevelType.Clouds: Music?.PlayCloudsMusic(); break;
            case Enums.BonusLevelType.Underground: Music?.PlayUndergroundMusic(); break;
            case Enums.BonusLevelType.Water: Music?.PlayWaterMusic(); break;
        }
    }

    /// <summary>End of the balloon ride.</summary>
    public void MoveToClouds()
    {
        EndScriptedMove();
        _rigid.IsKinematic = false;
        MoveToBonus();
    }

    /// <summary>Puts the character back in the main course at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void ExitBonusBase(float x, float y)
    {
        var gm = Manager;
        isSwimming = false;
        exitedBonus = true;
        _inBonusArea = false;
        moveVelocity = moveVelocitySlow;
        Stop();
        walkActivated = false;
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
        gm.mapBoundsMin = 0f;
        gm.mapBoundsMax = gm.bonusMapPosition;
        Background?.SetBackground();
        Music?.PlayMainClip();
        cameraFollow?.ExitBonus();
    }

    /// <summary>End of the exit-pipe descent: rise out of the main course's pipe, still behind the level.</summary>
    public void ExitBonus()
    {
        var spawn = Manager.bonusSpawnPosition;
        ExitBonusBase(spawn.X, spawn.Y - PipeDepth);
        Transform.MoveYTo(spawn.Y + PipeRiseOvershoot, PipeSeconds).SetEase(Ease.Linear).OnComplete(ExitBonusFinish);
        if (!isDead) IdleAnimation();
    }

    public void ExitBonusFinish()
    {
        isProtected = false;
        characterCustome?.SetOrderLayer(NormalOrder);
        feetContact = 1;
        canJumpOnAir = true;
        _rigid.IsKinematic = false;
        Stop();
        EndScriptedMove();
        _box.Enabled = true;
    }

    // ---- flag and castle ----

    /// <summary>Begins the slide down the pole; <paramref name="x"/> is the flag's x − 1.5.</summary>
    public void LevelFinish(float x)
    {
        StopTimer();
        Menus?.HideMainGUI();
        walkActivated = false;
        BeginScriptedMove();
        levelFinished = true;
        isProtected = true;
        SetJumpFrame();
        _rigid.IsKinematic = true;
        Stop();
        var p = Transform.Position;
        // Facing the pole, one hand on its shaft.
        Flip(false);
        Transform.Position = new Vector3(x + FlagPoleFromFinishX - FlagGripOffset, MathF.Min(p.Y, FlagTopY), p.Z);
        _box.Enabled = false;
        Transform.MoveYTo(FlagSlideEndY, FlagSlideSeconds).SetEase(Ease.Linear).OnComplete(() => MoveToCastle(x));
        if (flagObject is not null)
            flagObject.Transform.MoveYTo(flagObject.Transform.Position.Y - FlagDrop, FlagDropSeconds).SetEase(Ease.Linear);
    }

    public void MoveToCastle(float x)
    {
        _castleDoor?.SetActive(true);
        WalkAnimation();
        Transform.MoveXTo(x + CastleWalk, CastleWalkSeconds).SetEase(Ease.Linear).OnComplete(FinishCastle);
        float drop = _box.Size.Y * 0.5f * (MathF.Abs(bigScale.Y) - MathF.Abs(Transform.LocalScale.Y));
        if (drop > 0.01f)
            Transform.MoveYTo(Transform.Position.Y - drop, CastleDropSeconds).SetDelay(CastleDropDelay).SetEase(Ease.InQuad);
    }

    public void FinishCastle()
    {
        if (!isDead) IdleAnimation();
        if (characterCustome is null)
        {
            ShowBonusLevel(false);
            return;
        }
        characterCustome.FadeTo(0f, CastleFadeSeconds).OnComplete(() => ShowBonusLevel(false));
    }

    /// <summary>Hands over to the level flow, which may show its bonus panel and then calls <see cref="LevelFinished"/>.</summary>
    public void ShowBonusLevel(bool gameComplete)
    {
        this.gameComplete = gameComplete;
        Menus?.LevelBonusShow(gameComplete);
    }

    /// <summary>The boss view has begun: the scrolling bound stays and the left wall moves to it.</summary>
    public void ShowBoss()
    {
        isFacingBoss = true;
        PlaceCameraCollider(Manager.mapBoundsMin);
    }

    // ---- results ----

    /// <summary>Stars for a score: 3 from 75 % of the level's best possible score, 2 from 60 %, else 1.</summary>
    public static int StarsFor(int score, int maxScore)
    {
        float s = score, m = maxScore;
        if (s >= m * 7.5f / 10f) return 3;
        if (s >= m * 6f / 10f) return 2;
        return 1;
    }

    /// <summary>Saves the level's results, opens the level-complete panel and starts the count-up.</summary>
    public void LevelFinished(bool gameComplete)
    {
        var gm = Manager;
        int n = gm.CurrentLevel;
        gm.checkpointReached = false;
        Menus?.LevelFinishShow();
        int best = DataManager.GetInt(StaticStrings.PointsKey(n), 0);
        if (!isUsingBoostingItem)
        {
            MissionCounter.Instance.AddMission(MISSION.NO_BOOST, 1);
            MissionCounter.Instance.SaveData();
        }
        int s = gm.score;
        int oldBestTime = BestTimes.Get(Engine, n);
        bool newBestTime = BestTimes.Record(Engine, n, playTime);
        _finishTime = ((int)Math.Round(playTime * 1000.0), newBestTime ? 0 : oldBestTime, newBestTime);
        int stars = StarsFor(s, gm.maxScore);
        if (stars == 3)
        {
            MissionCounter.Instance.AddMission(MISSION.STAR_3, 1);
            MissionCounter.Instance.SaveData();
        }
        if (best < s)
        {
            DataManager.SetInt(StaticStrings.PointsKey(n), s);
            DataManager.SetInt(StaticStrings.StarsKey(n), stars);
        }
        if (DataManager.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0) < n + 1 && n + 1 <= StaticStrings.LevelsCount)
            DataManager.SetInt(StaticStrings.PrefsMaxUnlockedLvl, n + 1);
        DataManager.SetInt(StaticStrings.UnlockedLevelKey(n + 1), 1);
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
        DataManager.SetString(StaticStrings.PrefsPlayerState,
            lifes.ToString(CultureInfo.InvariantCulture) + ";" + n.ToString(CultureInfo.InvariantCulture));
        Menus?.UpdateCoinCollect(stars);
        StartCoroutine(ScoreCountUp(s, gm.maxScore, best < s, best));
    }

    private IEnumerator ScoreCountUp(int score, int maxScore, bool newHighScore, int oldBest)
    {
        yield return new WaitForSecondsRealtime(0.2f);
        // At least 1 a step, so that a score below 40 still reaches its end.
        int step = score > 0 ? Math.Max(1, score / 40) : 0;
        int counter = 0;
        while (true)
        {
            yield return new WaitForSecondsRealtime(0.05f);
            counter += step;
            if (counter >= maxScore * 6f / 10f)
            {
                Menus?.UpdateLevelFinishStars(1);
                if (counter >= maxScore * 7.5f / 10f) Menus?.UpdateLevelFinishStars(2);
            }
            if (counter >= score) break;
            Menus?.UpdateLevelFinishScoreText(counter);
        }
        Menus?.ShowLevelFinishHighScoreText();
        if (newHighScore)
        {
            Menus?.UpdateLevelFinishHighScoreText(StaticStrings.newHighscoreText);
            Music?.PlayClip(Music.highscoreClip);
        }
        else
        {
            Menus?.UpdateLevelFinishHighScoreText(StaticStrings.highscoreText + " " + oldBest.ToString(CultureInfo.InvariantCulture));
        }
        if (_finishTime is var (ms, best, isNew) && ms > 0) Menus?.ShowLevelFinishTime(ms, best, isNew);
        Menus?.UpdateLevelFinishScoreText(score);
        Menus?.EnableLevelFinishButtons();
        CountUpFinished = true;
    }

    // This run's time, the best before it (0 when none or when this one is the new best), and whether it is a new best.
    private (int Ms, int Best, bool IsNew) _finishTime;

    /// <summary>Whether this run's time became the level's best time.</summary>
    public bool NewBestTime => _finishTime.IsNew;

    /// <summary>The score count-up of the level-complete panel has ended and its buttons are usable.</summary>
    public bool CountUpFinished { get; private set; }
}

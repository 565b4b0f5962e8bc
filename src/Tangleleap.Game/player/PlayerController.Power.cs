using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Progression;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Player;

// Forms, grow and shrink, protection, the star, death and revive.
public partial class PlayerController
{
    public const string TintActive = "Active";
    public const float ShrinkProtectionSeconds = 3f;
    public const float StarTintStep = 0.15f;
    public const float HitDeathDelay = 0.8f;
    public const float HitDeathFall = 2f;
    public const float FallDeathDelay = 1.5f;
    public const int ReviveTime = 200;
    public static readonly Vector2 DeathKnockBack = new(30f, 40f);
    public static readonly Color StarTint = new(1f, 0f, 1f, 1f);

    // Star tint tweens carry this id so that the star's end stops them and nothing else.
    private readonly object _starTweenId = new();
    private Coroutine? _growRoutine;
    private Coroutine? _deathRoutine;
    private Vector2 _velocityBeforeGrow;

    public void IncreaseLife()
    {
        if (lifes < GameConst.LIFE_POWER) lifes++;
        canShot = lifes == GameConst.LIFE_POWER;
        StartGrow(growUp: true, shotState: canShot);
    }

    public void IncreaseLifeTo(int life)
    {
        lifes = life;
        if (life <= GameConst.LIFE_SMALL) return;
        canShot = true;
        StartGrow(growUp: true, shotState: true);
    }

    public void DecreaseLife() => TakeHit(BackwardsDir);

    // A hit from the side dir points away from: a big character shrinks, flashes and is knocked that way.
    private void TakeHit(float dir)
    {
        if (isDead) return;
        if (lifes < GameConst.LIFE_BIG)
        {
            StartDeath(addForce: true);
            return;
        }
        Music?.PlayPlayerDecreaseSound();
        HurtFlashAndKnockBack(dir);
        lifes = GameConst.LIFE_SMALL;
        StartGrow(growUp: false, shotState: false);
        canShot = false;
        playerColor = 0;
    }

    /// <summary>Crushed between a moving platform and a solid with nowhere to go: dies at once, whatever its form.</summary>
    public void Squashed()
    {
        if (!isDead) StartDeath(addForce: false);
    }

    public void setCanShot(bool value) => canShot = value;

    private void StartGrow(bool growUp, bool shotState)
    {
        if (isDead) return;
        // A second change while one runs takes over; the body keeps the speed it had before the first.
        if (_growRoutine is { IsFinished: false }) StopCoroutine(_growRoutine);
        else _velocityBeforeGrow = _rigid.Velocity;
        _growRoutine = StartCoroutine(GrowAnimation(growUp, shotState));
    }

    private IEnumerator GrowAnimation(bool growUp, bool shotState)
    {
        // A change taken during a scripted move plays its look; the move keeps the character.
        if (Mode == PlayerMode.Playing) Mode = PlayerMode.Growing;
        isProtected = true;
        if (growUp) Music?.PlayPlayerGrowupSound();
        else SetPlayerColor(0);
        _rigid.IsKinematic = true;
        Stop();
        if (shotState) ShowForm(big: true);

        for (int i = 0; i < 5; i++)
        {
            bool even = i % 2 == 0;
            if (growUp && !shotState) ShowForm(big: even);
            else if (growUp) SetPlayerColor(even ? 1 : 0);
            else ShowForm(big: !even);
            yield return new WaitForSeconds(growAnimationDelay);
        }

        characterCustome?.ChangeCustom(lifes);
        _rigid.IsKinematic = false;
        _rigid.Velocity = _velocityBeforeGrow;
        if (feetContact > 0 && !walkActivated) IdleAnimation();
        if (walkActivated) WalkAnimation();
        else SetVelocity(0f, _rigid.Velocity.Y);
        if (!growUp) StartKnockBack();
        if (Mode == PlayerMode.Growing) Mode = PlayerMode.Playing;

        if (growUp)
        {
            isProtected = false;
            yield break;
        }
        colorAnimator?.SetBool(TintActive, true);
        yield return new WaitForSeconds(ShrinkProtectionSeconds);
        colorAnimator?.SetBool(TintActive, false);
        isProtected = false;
    }

    private void ShowForm(bool big)
    {
        Transform.LocalScale = big ? bigScale : smallScale;
        jumpDistance = big ? jumpDistanceBig : jumpDistanceSmall;
    }

    private void SetPlayerColor(int color)
    {
        playerColor = color;
        characterCustome?.ShowSet(special: color == 1);
    }

    // ---- protection ----

    /// <summary>Blinks once for 1.6 s, or at the last loop ends the protection.</summary>
    public void StartProtectedAnimation(int i)
    {
        if (i == StaticStrings.ProtectLoops)
        {
            isProtected = false;
            return;
        }
        StartCoroutine(ProtectedBlink());
    }

    private IEnumerator ProtectedBlink()
    {
        colorAnimator?.SetBool(TintActive, true);
        yield return new WaitForSeconds(1.6f);
        colorAnimator?.SetBool(TintActive, false);
    }

    public void StartProtectedByStar(int i)
    {
        if (i == 0)
        {
            Tweens.KillById(_starTweenId);
            isProtected = true;
            isProtectedByStar = true;
            Music?.PlayStarMusic();
            colorAnimator?.SetBool(TintActive, true);
        }
        else if (!isProtectedByStar)
        {
            DisableProtectedByStar();
            colorAnimator?.SetBool(TintActive, false);
            return;
        }
        if (characterCustome is null) return;
        int next = i + 1;
        // With less flashing the star holds its tint instead of pulsing between it and white.
        characterCustome.TintTo(i % 2 == 0 || DataManager.ReduceFlashing ? StarTint : Color.White, StarTintStep)
            .SetId(_starTweenId)
            .OnComplete(() => StartProtectedByStar(next));
    }

    /// <summary>
    /// Ends the star (its music has played to the end). Only the tint stops: a pipe, balloon or flag move under way
    /// goes on, so the star running out mid-move cannot leave the character stranded.
    /// </summary>
    public virtual void DisableProtectedByStar()
    {
        Tweens.KillById(_starTweenId);
        isProtected = false;
        isProtectedByStar = false;
        colorAnimator?.SetBool(TintActive, false);
        characterCustome?.SetTint(Color.White);
        if (_spriteRenderer is not null) _spriteRenderer.Color = Color.White;
    }

    // ---- death and revive ----

    private void StartDeath(bool addForce)
    {
        if (isDead) return;
        if (_growRoutine is { IsFinished: false }) StopCoroutine(_growRoutine);
        _deathRoutine = StartCoroutine(DeathRoutine(addForce));
    }

    private IEnumerator DeathRoutine(bool addForce)
    {
        var gm = Manager;
        Music?.PlayGameOverSound();
        Music?.MuteMusic(true);
        DataManager.SetString(StaticStrings.PrefsPlayerState, "");
        StopTimer();
        lifes = 0;
        cameraFollow?.SetPlayer(null);
        Menus?.OnPlayerDying();
        walkActivated = false;
        Mode = PlayerMode.Dead;
        SetAnimation(PoseStates.Die);
        _rigid.IsKinematic = true;
        Stop();

        if (addForce)
        {
            yield return new WaitForSeconds(HitDeathDelay);
            _box.IsTrigger = true;
            _rigid.IsKinematic = false;
            _rigid.AddImpulse(new Vector2(isFlipped() ? DeathKnockBack.X : -DeathKnockBack.X, DeathKnockBack.Y));
            yield return new WaitForSeconds(HitDeathFall);
        }
        else
        {
            yield return new WaitForSeconds(FallDeathDelay);
        }

        if (gm.checkpointReached && gm.numberRevive < DataManager.NumberRevive)
        {
            Menus?.ShowRevive(time <= 0);
            yield break;
        }
        if (time <= 0) Menus?.TimeoutShow();
        else Menus?.GameOverShow();
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.DEATH, 1);
        AchievementCounter.Instance.SaveAchievementData();
    }

    /// <summary>
    /// Brings the character back small at the checkpoint; the revive panel has counted the revive. Play goes on as
    /// it stood: the level timer runs again (from 200 ticks when the time had run out, else from what was left), the
    /// area's music sounds again, and the character is protected and blinks for <see cref="ReviveProtectionSeconds"/>,
    /// as after a hit, so that an enemy waiting at the checkpoint cannot kill it again at once. Only a dead character
    /// is revived.
    /// </summary>
    public void Revive()
    {
        if (!isDead) return;
        var gm = Manager;
        if (_deathRoutine is { IsFinished: false }) StopCoroutine(_deathRoutine);
        Mode = PlayerMode.Playing;
        isFacingBoss = false;
        if (time <= 0) time = ReviveTime;
        Menus?.UpdateTimeText(time);
        startTimer();
        // A star that was running at the death ends with it; the music goes back to the checkpoint's area.
        if (isProtectedByStar) DisableProtectedByStar();
        ResumeAreaMusic();
        lifes = GameConst.LIFE_SMALL;
        ShowForm(big: false);
        canShot = false;
        SetPlayerColor(0);
        characterCustome?.ChangeCustom(lifes);
        cameraFollow?.SetPlayer(GameObject);
        Menus?.OnPlayerRevived();
        feetContact = 0;
        SetAnimation(PoseStates.Idle);
        _box.IsTrigger = false;
        _rigid.IsKinematic = false;
        Stop();
        var cp = gm.checkpointPosition;
        Transform.Position = new Vector3(cp.X, cp.Y, Transform.Position.Z);
        gm.mapBoundsMin = 0f;
        // The view's left wall goes back with the view: left where the death was, it would stand in the way ahead.
        PlaceCameraCollider(gm.mapBoundsMin);
        gm.mapBoundsMax = gm.checkpointMaxMapBounds;
        cameraFollow?.ResetCamBoundary();
        isSwimming = gm.checkpointIsSwimming;
        moveVelocity = gm.checkpointMovementVelocity;
        exitedBonus = gm.checkpointExitedBonus;
        if (_inBonusArea && !_checkpointInBonus) Background?.SetBackground();
        _inBonusArea = _checkpointInBonus;
        CancelWalk();
        if (_protectRoutine is { IsFinished: false }) StopCoroutine(_protectRoutine);
        _protectRoutine = StartCoroutine(ReviveProtection());
    }

    /// <summary>Seconds of protection after a revive.</summary>
    public const float ReviveProtectionSeconds = 3f;

    private Coroutine? _protectRoutine;

    // Whether the character is in the level's bonus area now, and whether it was when it touched the checkpoint.
    private bool _inBonusArea, _checkpointInBonus;

    private IEnumerator ReviveProtection()
    {
        isProtected = true;
        colorAnimator?.SetBool(TintActive, true);
        yield return new WaitForSeconds(ReviveProtectionSeconds);
        colorAnimator?.SetBool(TintActive, false);
        // A star taken meanwhile keeps its own protection.
        if (!isProtectedByStar) isProtected = false;
    }

    // The death silenced the music and an area's track may have been left behind in a bonus area: the checkpoint's
    // area track plays again (it goes on where it was if it is still the one on).
    private void ResumeAreaMusic()
    {
        var music = Music;
        if (music is null) return;
        var track = _checkpointInBonus ? music.GetAudioClip() : music.mainClip;
        if (!ReferenceEquals(music.audioSource.Clip, track) || !music.audioSource.IsPlaying) music.PlayAudioClip(track);
        music.MuteMusic(false);
    }
}

/*
 * Turns the character's trigger contacts into game effects, choosing by the tag of the other
 * collider. TriggerEnter2D either acts at once (score, pickups, counters) or hands over to a
 * helper for enemies, checkpoints, the balloon and the finish flag. Traps and the two bonus pipe
 * tags instead set flags that TriggerExit2D clears, so the two methods must stay paired. The
 * balloon and flag helpers start tweens that outlive the contact, and the flag's fade reads
 * ScoreText again through a callback.
 */
using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Progression;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Platform.UI;
using Tangleleap.World;

namespace Tangleleap.Player;

// What touching each kind of object does, by the tag of the other collider.
public partial class PlayerController
{
    // Points come from the map kinds, the table the level's best score is counted from.
    public static readonly int DiamondScore = MapKinds.DiamondContents.Score;
    public static readonly int MushroomScore = MapKinds.MushroomContents.Score;
    public static readonly int StarScore = MapKinds.StarContents.Score;
    public static readonly int CoinScore = MapKinds.Coin.Score;
    /// <summary>
    /// World height the character reaches; the balloon ends higher by the distance it hangs above
    /// the character.
    /// </summary>
    public const float BalloonRideTop = 14f;
    public const float BalloonRideSeconds = 2f;
    /// <summary>
    /// Offset from the balloon's position to the character's, left and below; the small or big
    /// value is chosen by lifes when the ride starts.
    /// </summary>
    public static readonly Vector2 BalloonHoldSmall = new(-0.9f, -2.48f);
    public static readonly Vector2 BalloonHoldBig = new(-1.16f, -2.8f);

    /// <summary>A trigger contact of the character began (sent by its trigger child).</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        // A dead character collects nothing and cannot be hurt again, but TriggerExit2D has no
        // such check.
        if (isDead || other is null) return;
        switch (other.Tag)
        {
            case Tags.Enemy: TouchEnemy(other); break;
            case Tags.Diamond:
                Menus?.UpdateScoreText(DiamondScore, false);
                PlayAtCamera(DiamondClip);
                Destroy(other.GameObject);
                break;
            case Tags.Mushroom:
                Menus?.UpdateScoreText(MushroomScore, false);
                AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_ITEM, 1);
                Destroy(other.GameObject);
                IncreaseLife();
                break;
            case Tags.Shield:
                Menus?.UpdateScoreText(StarScore, false);
                AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_ITEM, 1);
                Destroy(other.GameObject);
                StartProtectedByStar(0);
                break;
            case Tags.Coin:
                Music?.PlayCoinSound();
                Menus?.UpdateCoinsText(1, false);
                Menus?.UpdateScoreText(CoinScore, false);
                MissionCounter.Instance.AddMission(MISSION.COLLECT_COIN, 1);
                AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
                Destroy(other.GameObject);
                break;
            case Tags.Trap: collidesWithTrap = true; break;
            case Tags.Checkpoint: TouchCheckpoint(other); break;
            case Tags.BonusEnter:
                collidesWithBonusEnter = true;
                // PipeDownHint places itself from this x, so entry and exit pipes both write it
                // before the button is shown.
                bonusEnterXPos = other.Transform.Position.X;
                Menus?.buttonDown?.SetActive(true);
                break;
            case Tags.BonusExit:
                collidesWithBonusExit = true;
                bonusEnterXPos = other.Transform.Position.X;
                Menus?.buttonDown?.SetActive(true);
                break;
            case Tags.BonusCloudsExit:
                var spawn = Manager.bonusCloudsSpawn;
                ExitBonusBase(spawn.X, spawn.Y);
                break;
            case Tags.BonusBaloon: RideBalloon(other.GameObject); break;
            case Tags.FinishFlag:
                // Without this check, touching the flag again after the level is finished would
                // add the bonus a second time.
                if (!levelFinished) TouchFlag(other.GameObject);
                break;
        }
    }

    /// <summary>A trigger contact ended; handled even while dead, so the flags always mirror the contacts.</summary>
    public void TriggerExit2D(Collider2D other)
    {
        if (other is null) return;
        switch (other.Tag)
        {
            case Tags.Trap: collidesWithTrap = false; break;
            case Tags.BonusEnter:
                collidesWithBonusEnter = false;
                Menus?.buttonDown?.SetActive(false);
                break;
            case Tags.BonusExit:
                collidesWithBonusExit = false;
                Menus?.buttonDown?.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Looks on the collider's own object first and then up its parents, so a collider on a child
    /// object still finds its enemy; null when there is none.
    /// </summary>
    private static EnemyControllerBase? EnemyOf(Collider2D other) =>
        other.GetComponent<EnemyControllerBase>() ?? other.GetComponentInParent<EnemyControllerBase>();

    /// <summary>
    /// Middle of the collider's bounds, which can differ from its object's position when the
    /// collider is offset.
    /// </summary>
    private static float CentreX(Collider2D c)
    {
        var (min, max) = c.Bounds;
        return (min.X + max.X) * 0.5f;
    }

    /// <summary>
    /// The order of the checks decides the outcome: star protection first, then dead or protected
    /// enemies, then stomps, then resting shells, and only last the harmful side contact.
    /// </summary>
    private void TouchEnemy(Collider2D other)
    {
        var e = EnemyOf(other);
        if (e is null) return;
        if (isProtectedByStar)
        {
            if (e.isDead()) return;
            if (e.decreaseLifeWhenCollidedWithPlayer)
            {
                if (e.DestroyImmediatelyAfterDie) e.DisableEnemy();
                else e.DecreaseLife();
            }
            // Tested separately from the flag above, so an enemy with both set goes through both
            // blocks. A boss loses a life here instead of being flipped off.
            if (e.isKillableWhenPlayerProtectedByStar)
            {
                if (e.isBoss) e.DecreaseLife();
                else e.DieFlipVertical();
            }
            return;
        }
        if (e.isDead() || e.isProtected) return;

        // Sends the shell away from the character: with the character at x 5 and the shell at 4 it
        // goes left. Equal positions also give left.
        bool shellGoesLeft = Transform.Position.X >= e.Transform.Position.X;
        // A stomp needs both downward movement and a position above the enemy; anything else
        // counts as a side contact.
        if (isFalling() && isOverOtherObject(e.GameObject))
        {
            // A resting shell is kicked, a sliding one stopped; a shell kind still walking is stomped like any other.
            if (e.canSlide && e.paused)
            {
                e.Slide(shellGoesLeft);
                JumpEnemy();
                return;
            }
            if (e.canSlide && e.isSliding)
            {
                e.StopMovement();
                e.ResumeMovementInvoke();
                JumpEnemy();
                return;
            }
            if (e.isKillable && e.isKillableByStomp)
            {
                JumpEnemy();
                e.DecreaseLife();
                // DecreaseLife may leave an enemy with lives to spare, so the squash is only for
                // one this stomp killed.
                if (e.isDead()) StompSquash.On(e.GameObject);
                return;
            }
            // Stomping what cannot be stomped hurts, blinking or not.
            if (e.decreaseLifeWhenCollidedWithPlayer) e.DecreaseLife();
            DecreaseLife(CentreX(other));
            return;
        }

        // Comes before the isProtected check, so a blinking character can still kick a resting
        // shell from the side.
        if (e.canSlide && e.paused)
        {
            Music?.PlayEnemyStompSound();
            e.Slide(shellGoesLeft);
            return;
        }
        if (isProtected) return;
        if (e.decreaseLifeWhenCollidedWithPlayer)
        {
            if (e.DestroyImmediatelyAfterDie) e.DisableEnemy();
            else e.DecreaseLife();
        }
        DecreaseLife(CentreX(other));
    }

    /// <summary>
    /// Copies the state needed to resume here into the game manager: position, map bound, bonus and
    /// swimming state, and speed. The coin count goes to stored data.
    /// </summary>
    private void TouchCheckpoint(Collider2D other)
    {
        var gm = Manager;
        var p = other.Transform.Position;
        gm.checkpointPosition = new Vector2(p.X, p.Y);
        gm.checkpointReached = true;
        gm.checkpointMaxMapBounds = gm.mapBoundsMax;
        gm.checkpointExitedBonus = exitedBonus;
        gm.checkpointIsSwimming = isSwimming;
        gm.checkpointMovementVelocity = moveVelocity;
        _checkpointInBonus = _inBonusArea;
        // A disabled collider gives no further contacts, so this checkpoint cannot overwrite the
        // saved state later.
        other.Enabled = false;
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
    }

    private static void PlayAtCamera(AudioClip? clip)
    {
        if (clip is null) return;
        var music = Music;
        if (music is not null) music.PlayClip(clip);
    }

    // ---- balloon ride ----

    private void RideBalloon(GameObject balloon)
    {
        Flip(false);
        SetJumpFrame();
        Stop();
        walkActivated = false;
        BeginScriptedMove();
        // Keeps gravity and collision forces from pulling the body off the path the tween sets.
        _rigid.IsKinematic = true;

        var hold = lifes == GameConst.LIFE_SMALL ? BalloonHoldSmall : BalloonHoldBig;
        var b = balloon.Transform.Position;
        Transform.Position = new Vector3(b.X + hold.X, b.Y + hold.Y, Transform.Position.Z);
        Music?.PlayBaloonSound();

        // Equals minus the hold's y: 2.48 when small, so the character rises to 14 and the balloon
        // to 16.48. Both cover the same distance in the same time with linear easing, which keeps
        // the grip fixed.
        float above = b.Y - Transform.Position.Y;
        Transform.MoveYTo(BalloonRideTop, BalloonRideSeconds).SetEase(Ease.Linear).OnComplete(MoveToClouds);
        balloon.Transform.MoveYTo(BalloonRideTop + above, BalloonRideSeconds).SetEase(Ease.Linear);
    }

    // ---- flag ----

    /// <summary>The flag bonus for the height reached on the pole (h = character y − flag y + 7).</summary>
    public static int FlagBonus(float h) => h switch
    {
        > 8.5f => MapKinds.Finish.Score,
        > 7f => 2000,
        > 5.5f => 1500,
        > 4f => 1000,
        _ => 500,
    };

    private void TouchFlag(GameObject flag)
    {
        Music?.MuteMusic(true);
        Music?.PlayFlagDownSound();
        float y = Transform.Position.Y;
        float flagY = flag.Transform.Position.Y;
        // Reduces to y − flagY + 7. Level with the flag's origin gives 7, which is not above 7 and
        // so earns 1500; 1.6 units higher gives 8.6 and the top bonus.
        float h = y - (flagY - 7f + 10f) + 10f;
        int bonus = FlagBonus(h);
        // Added before the label is looked up, so the bonus counts even in a level without one.
        Manager.score += bonus;

        ScoreText = GameObject.Find(Tags.FinishScoreTextName);
        if (ScoreText is not null)
        {
            SetScoreText(bonus.ToString(CultureInfo.InvariantCulture));
            var lp = ScoreText.Transform.Position;
            ScoreText.Transform.Position = new Vector3(lp.X, y + 3f, lp.Z);
            ScoreText.Transform.MoveYTo(y + 3f + 4f, 1f).SetEase(Ease.Linear);
            UpdateScoreTextAlpha(1f);
            // The label rises 4 units in one second at full alpha, then fades over 0.3 seconds
            // once the delay ends.
            Tweens.Value(1f, 0f, 0.3f, UpdateScoreTextAlpha, this).SetDelay(1f).SetEase(Ease.Linear);
        }

        flagObject = GameObject.Find(Tags.WavingFlagName);
        _castleDoor = flag.Transform.Find("CastleDoorOpen")?.GameObject;
        // The finish sequence gets an x 1.5 units left of the flag's origin.
        LevelFinish(flag.Transform.Position.X - 1.5f);
    }

    /// <summary>The flag score label in white at alpha <paramref name="val"/> (the fade of the flag sequence).</summary>
    public void UpdateScoreTextAlpha(float val)
    {
        // Also runs as a tween callback, when the label may no longer be set.
        if (ScoreText is null) return;
        var white = new Color(1f, 1f, 1f, val);
        if (ScoreText.GetComponent<WorldLabel>() is { } label) label.Color = white;
        if (ScoreText.GetComponent<UIText>() is { } text) text.Color = white;
    }

    // The label is a world label in the level; a UI text works as well.
    private void SetScoreText(string value)
    {
        // The caller has already checked ScoreText for null. Both component kinds are tried, so an
        // object carrying both is updated in both.
        if (ScoreText!.GetComponent<WorldLabel>() is { } label) label.Text = value;
        if (ScoreText.GetComponent<UIText>() is { } text) text.Text = value;
    }
}

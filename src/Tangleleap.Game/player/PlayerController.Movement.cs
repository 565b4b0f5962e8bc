using System.Numerics;
using Tangleleap.Progression;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Player;

// Commands, ground contacts and the physics step.
public partial class PlayerController
{
    /// <summary>A scripted move takes the character over (not once it is dead).</summary>
    private void BeginScriptedMove()
    {
        if (Mode != PlayerMode.Dead) Mode = PlayerMode.ScriptedMove;
    }

    /// <summary>The scripted move is over: control comes back, unless the character died meanwhile.</summary>
    private void EndScriptedMove()
    {
        if (Mode == PlayerMode.ScriptedMove) Mode = PlayerMode.Playing;
    }

    // ---- walking ----

    public void StartWalk(bool GoLeft)
    {
        if (!CanAct) return;
        float vx = _rigid.Velocity.X;
        bool againstMotion = (vx < 0f && !GoLeft) || (vx > 0f && GoLeft);
        // The same direction again changes nothing; the other one turns, also when a wall holds the character still.
        if (walkActivated && !againstMotion && walkRight == !GoLeft) return;
        if (againstMotion) TurnDust(vx);
        walkActivated = true;
        walkRight = !GoLeft;
        Flip(GoLeft);
        if (feetContact > 0) WalkAnimation();
    }

    public void CancelWalk()
    {
        if (levelFinished) return;
        walkActivated = false;
        if (isDead) return;
        SetVelocity(0f, _rigid.Velocity.Y);
        if (feetContact > 0 && CanAct) IdleAnimation();
    }

    public void ChangeVelocity()
    {
        float vx = _rigid.Velocity.X;
        if (vx == 0f) return;
        SetVelocity(vx >= 0f ? moveVelocity : -moveVelocity, _rigid.Velocity.Y);
    }

    public void RunFast()
    {
        if (isSwimming || growingUp) return;
        moveVelocity = moveVelocityFast;
        float vx = _rigid.Velocity.X;
        if (vx != 0f) SetVelocity(MathF.Sign(vx) * moveVelocityFast, _rigid.Velocity.Y);
    }

    /// <summary>Back to walking speed; not refused in water, where it sets the land walking speed.</summary>
    public void CancelRunFast()
    {
        if (growingUp) return;
        moveVelocity = moveVelocitySlow;
        float vx = _rigid.Velocity.X;
        if (isDead || vx == 0f) return;
        SetVelocity(MathF.Sign(vx) * moveVelocitySlow, _rigid.Velocity.Y);
    }

    // ---- jumping ----

    public void Jump()
    {
        if (!CanAct) return;
        var v = _rigid.Velocity;
        if (isSwimming)
        {
            Music?.PlayJumpWaterSound();
            SetVelocity(v.X, jumpDistanceSwim);
            if (bubble is not null)
            {
                var p = Transform.Position;
                float dx = isFlipped() ? -BubbleOffset.X : BubbleOffset.X;
                Instantiate(bubble, new Vector3(p.X + dx, p.Y + BubbleOffset.Y, p.Z));
            }
            return;
        }
        if (feetContact <= 0 && !canJumpOnAir) return;
        canJumpOnAir = false;
        Music?.PlayJumpNormalSound();
        canIncreaseJump = true;
        _cutJump = false;
        _jumpSteps = 0;
        SetAnimation(PoseStates.Jump);
        jumpStart = Transform.Position.Y;
        SetVelocity(v.X, jumpDistance);
    }

    /// <summary>
    /// The jump control was let go. A jump still rising under its own speed is cut short: a tap gives a low hop, a
    /// held jump the full height (see <see cref="JumpCutSpeed"/>). Bounces off enemies and trampolines are not cut.
    /// </summary>
    public void cancelCanIncreaseJump()
    {
        CancelInvoke(nameof(IncreaseJump));
        if (canIncreaseJump) _cutJump = true;
        canIncreaseJump = false;
    }

    public void IncreaseJump()
    {
        if (!canIncreaseJump || isSwimming) return;
        var v = _rigid.Velocity;
        if (Transform.Position.Y - jumpStart < JumpLengthenHeight && v.Y > JumpLengthenMinSpeed)
            SetVelocity(v.X, jumpDistance);
    }

    public void JumpEnemy()
    {
        if (growingUp) return;
        Music?.PlayEnemyStompSound();
        MissionCounter.Instance.AddMission(MISSION.STOMP_ENEMY, 1);
        canIncreaseJump = false;
        _cutJump = false;
        SetAnimation(PoseStates.Jump);
        jumpStart = Transform.Position.Y;
        SetVelocity(_rigid.Velocity.X, jumpEnemyDistance);
    }

    /// <summary>Thrown straight up (a trampoline): no air jump after it, and letting go of the jump does not cut it.</summary>
    public void LaunchUp(float speed)
    {
        canJumpOnAir = false;
        canIncreaseJump = false;
        _cutJump = false;
        SetAnimation(PoseStates.Jump);
        jumpStart = Transform.Position.Y;
        SetVelocity(0f, speed);
    }

    /// <summary>Crouches when standing still; on a pipe mouth it starts the way in or out.</summary>
    public void Squat()
    {
        if (!CanAct) return;
        if (_rigid.Velocity != Vector2.Zero) return;
        SetAnimation(PoseStates.Squat);
        if (collidesWithBonusEnter) EnterPipe(toBonus: true);
        else if (collidesWithBonusExit) EnterPipe(toBonus: false);
    }

    // ---- ground contacts (only "Physics" colliders count) ----

    private static bool IsGround(Collider2D? other) => other is not null && other.CompareTag(Tags.Physics);

    public void TriggerEnter2DPlayerFeet(Collider2D other)
    {
        if (!IsGround(other) || levelFinished || isDead) return;
        canJumpOnAir = true;
        feetContact++;
        if (feetContact == 1)
        {
            LandingDust();
            if (_rigid.Velocity.X != 0f && walkActivated) WalkAnimation();
            else
            {
                SetVelocity(0f, _rigid.Velocity.Y);
                IdleAnimation();
            }
        }
        if (isSwimming)
        {
            moveVelocity = moveVelocitySwimSlow;
            ChangeVelocity();
        }
    }

    public void TriggerStay2DPlayerFeet(Collider2D other)
    {
        if (!IsGround(other) || isDead || isEnteringBonus || feetContact != 0) return;
        feetContact = 1;
        canJumpOnAir = true;
    }

    public void TriggerExit2DPlayerFeet(Collider2D other)
    {
        if (!IsGround(other) || isDead || isEnteringBonus) return;
        DecreaseFeetContact();
        if (isSwimming)
        {
            moveVelocity = moveVelocitySwimFast;
            ChangeVelocity();
        }
    }

    public void IncreaseFeetContact()
    {
        canJumpOnAir = true;
        feetContact++;
    }

    /// <summary>One ground contact less; leaving the last one at running speed gives a small hop.</summary>
    public void DecreaseFeetContact()
    {
        if (feetContact > 0) feetContact--;
        if (feetContact != 0) return;
        SetJumpFrame();
        if (moveVelocity == moveVelocityFast && _rigid.Velocity.Y <= 0f)
            SetVelocity(_rigid.Velocity.X, LedgeHopSpeed);
    }

    // ---- physics step ----

    protected override void FixedUpdate()
    {
        TickPlayTime();
        var gm = Manager;
        if (!isDead)
        {
            if (!isFacingBoss) PushScrollBound(gm);
            if (!isEnteringBonus && Transform.Position.Y <= KillFloorY) StartDeath(addForce: false);
            if (!isDead && !growingUp)
            {
                if (collidesWithTrap && !isProtected) DecreaseLife();
                if (!isDead && walkActivated && (int)MathF.Abs(_rigid.Velocity.X) == 0)
                    SetVelocity(isFlipped() ? -moveVelocity : moveVelocity, _rigid.Velocity.Y);
            }
        }

        CutJump();
        var v = _rigid.Velocity;
        TrackFall(v.Y);
        bool dynamic = _rigid.BodyType == RigidbodyType2D.Dynamic;
        if (v.Y < 0f)
        {
            canIncreaseJump = false;
            if (dynamic) _rigid.LinearDrag = 0f;
            bool swimming = isSwimming && !isDead;
            if (!swimming) SetVelocity(v.X, v.Y - ExtraFallPerStep);
            if (feetContact == 0 && !swimming && !IsShowingJumpFrame) SetJumpFrame();
        }
        else if (!growingUp && !levelFinished)
        {
            _rigid.LinearDrag = RisingDrag;
        }

        if (!isDead && walkActivated && dynamic)
            SetVelocity(walkRight ? moveVelocity : -moveVelocity, _rigid.Velocity.Y);
        KnockBackStep();
    }

    // A released jump stops rising fast once it has had its first steps: the shortest tap still lifts the
    // character clear of the ground, and the same tap gives the same hop at any frame rate.
    private void CutJump()
    {
        if (_jumpSteps < int.MaxValue) _jumpSteps++;
        if (!_cutJump) return;
        var v = _rigid.Velocity;
        if (v.Y <= 0f || isDead)
        {
            _cutJump = false;
            return;
        }
        if (_jumpSteps < JumpCutAfterSteps) return;
        _cutJump = false;
        if (v.Y > JumpCutSpeed) SetVelocity(v.X, JumpCutSpeed);
    }

    // The left edge of the view follows the character forward and never back; it stops in the last half screen.
    private void PushScrollBound(Level.GameManager gm)
    {
        float x = Transform.Position.X;
        float half = gm.cameraWidth * 0.5f;
        if (x > half && gm.mapBoundsMin < x - half && x < gm.mapBoundsMax - half)
        {
            gm.mapBoundsMin = x - half;
            PlaceCameraCollider(gm.mapBoundsMin);
            cameraFollow?.SetLeftBoundary(gm.mapBoundsMin);
        }
    }
}

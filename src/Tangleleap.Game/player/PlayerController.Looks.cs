using System.Collections;
using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

// Which animation state the character shows, and the swim routine.
public partial class PlayerController
{
    private bool _swimRunning;

    /// <summary>Plays the state unless it is already playing (a running animation is never restarted).</summary>
    public void SetAnimation(string animationName)
    {
        if (actionAnimator is null || actionAnimator.CurrentStateName == animationName) return;
        actionAnimator.Play(animationName);
    }

    public void IdleAnimation() => SetAnimation(PoseStates.Idle);

    public void WalkAnimation()
    {
        if ((!isDead && walkActivated && feetContact > 0) || levelFinished) SetAnimation(PoseStates.Move);
    }

    public void SetIdleFrame()
    {
        if (!isDead) SetAnimation(PoseStates.Idle);
    }

    public void SetJumpFrame()
    {
        if (isDead) return;
        if (!isSwimming) SetAnimation(PoseStates.Jump);
        else if (!_swimRunning) SwimAnimation();
    }

    public void SetSquatFrame()
    {
        if (!isDead) SetAnimation(PoseStates.Squat);
    }

    /// <summary>Whether the jump look is on (the falling check of the physics step asks).</summary>
    private bool IsShowingJumpFrame => actionAnimator is not null && actionAnimator.CurrentStateName == PoseStates.Jump;

    /// <summary>Whether a swim routine is running now.</summary>
    public bool IsSwimRoutineRunning => _swimRunning;

    public void SwimAnimation()
    {
        if (isDead || _swimRunning) return;
        StartCoroutine(SwimRoutine());
    }

    private IEnumerator SwimRoutine()
    {
        SetAnimation(PoseStates.Swim);
        _swimRunning = true;
        var wait = new WaitForSeconds(animationSpeedSlow);
        while (feetContact == 0 && !isDead) yield return wait;
        _swimRunning = false;
    }
}

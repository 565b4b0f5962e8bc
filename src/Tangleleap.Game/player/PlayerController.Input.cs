using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Player;

// The player's controls, once per frame, read as the game's actions (keyboard and gamepad alike).
public partial class PlayerController
{
    // What the controls asked for when they were last read: the walk direction (-1, 0, 1) and the held buttons.
    // Changes are judged against these, not against this frame's edges alone, so a control let go or pressed
    // while the game stood still (a pause, a panel) is acted on when play goes on, and one held through it counts.
    private int _controlWalk;
    // The direction the controls last got the character walking in (0: none).
    private int _appliedWalk;
    private bool _controlDown, _controlJump, _controlFire;

    protected override void Update()
    {
        if (Time.TimeScale == 0f || isDead) return;
        HandleControls(GameInput.Actions(Engine));
        if (timeOutShot > 0f) timeOutShot -= Time.DeltaTime;
    }

    /// <summary>
    /// The walk direction the held controls ask for: the one held, or of two held the one pressed last.
    /// </summary>
    public static int WantedWalk(ActionMap actions)
    {
        bool left = actions.Held((int)GameAction.Left), right = actions.Held((int)GameAction.Right);
        if (left && right)
            return actions.PressOrder((int)GameAction.Left) > actions.PressOrder((int)GameAction.Right) ? -1 : 1;
        return left ? -1 : right ? 1 : 0;
    }

    // Releases come before presses, so a control let go and another pressed in the same frame ends as the press says.
    private void HandleControls(ActionMap actions)
    {
        bool down = actions.Held((int)GameAction.Down);
        bool jump = actions.Held((int)GameAction.Jump);
        bool fire = actions.Held((int)GameAction.Fire);
        int walk = WantedWalk(actions);

        if (_controlDown && !down) CancelWalk();
        if (_controlFire && !fire)
        {
            CancelRunFast();
            canShotNow = true;
        }
        if (_controlJump && !jump) cancelCanIncreaseJump();
        if (_controlWalk != 0 && walk == 0) CancelWalk();

        // A press is a control seen up and now down, or one that went down anew this frame (a tap right after a tap).
        bool downPressed = down && (!_controlDown || actions.Pressed((int)GameAction.Down));
        bool jumpPressed = jump && (!_controlJump || actions.Pressed((int)GameAction.Jump));
        bool firePressed = fire && (!_controlFire || actions.Pressed((int)GameAction.Fire));
        _controlDown = down;
        _controlJump = jump;
        _controlFire = fire;
        _controlWalk = walk;
        if (walk == 0) _appliedWalk = 0;
        if (!CanAct) return;

        // A new direction walks that way; a held one walks again whenever the walk was dropped meanwhile (a pause,
        // a grow, a pipe, a revive) and the character may act.
        if (walk != 0 && (walk != _appliedWalk || !walkActivated))
        {
            StartWalk(walk < 0);
            if (walkActivated && walkRight == walk > 0) _appliedWalk = walk;
        }
        if (downPressed) Squat();
        if (jumpPressed) Jump();
        if (firePressed)
        {
            Shot();
            RunFast();
        }
    }
}

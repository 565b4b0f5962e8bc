using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Player;

// The keyboard, once per frame; the host maps the gamepad onto the same keys.
public partial class PlayerController
{
    protected override void Update()
    {
        if (Time.TimeScale == 0f || isDead) return;
        HandleKeyboard(Engine.Input);
        if (timeOutShot > 0f) timeOutShot -= Time.DeltaTime;
    }

    // Releases come before presses, so a key let go and another pressed in the same frame ends as the press says.
    private void HandleKeyboard(InputState input)
    {
        if (input.GetKeyUp(Key.Left)) CancelWalk();
        if (input.GetKeyUp(Key.Right)) CancelWalk();
        if (input.GetKeyUp(Key.Down)) CancelWalk();
        if (input.GetKeyUp(Key.Z))
        {
            CancelRunFast();
            canShotNow = true;
        }
        if (input.GetKeyUp(Key.Space)) cancelCanIncreaseJump();
        if (growingUp) return;
        if (input.GetKeyDown(Key.Left)) StartWalk(true);
        if (input.GetKeyDown(Key.Right)) StartWalk(false);
        if (input.GetKeyDown(Key.Down)) Squat();
        if (input.GetKeyDown(Key.Space)) Jump();
        if (input.GetKeyDown(Key.Z))
        {
            Shot();
            RunFast();
        }
    }

    /// <summary>
    /// Fires. Bullets arrive with shooting; until then only the one-shot-per-press rule is kept, so a held fire
    /// control gives at most one shot once they do.
    /// </summary>
    public void Shot()
    {
        if (!canShotNow || timeOutShot > 0f || isEnteringBonus || growingUp || isDead) return;
        canShotNow = false;
        timeOutShot = timeShot;
    }
}

using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Player;

/// <summary>
/// The player character's component. It is split by concern over several files (movement, power, contacts,
/// level end, looks); this file holds the members other objects of the level call.
/// </summary>
public partial class PlayerController : Component
{
    // ---- state read by other objects ----
    public int lifes = 1;
    public bool isDead;
    public bool levelFinished;
    public bool walkActivated;
    public bool isProtected;
    public bool isProtectedByStar;
    public bool canShot;
    public bool canShotNow = true;
    public int time;
    public int feetContact;
    public bool isSwimming;
    public bool isEnteringBonus;
    public bool isFacingBoss;
    public bool exitedBonus;
    public bool growingUp;
    public bool isUsingBoostingItem;
    public float moveVelocity = 11f;

    // ---- commands (keyboard, gamepad and on-screen controls) ----
    public void StartWalk(bool GoLeft) { }
    public void CancelWalk() { }
    public void RunFast() { }
    public void CancelRunFast() { }
    public void Jump() { }
    public void cancelCanIncreaseJump() { }
    public void IncreaseJump() { }
    public void Squat() { }
    /// <summary>Throws a bullet; the shooting itself arrives with the bullets.</summary>
    public void Shot() { }

    // ---- calls from other objects ----
    public void JumpEnemy() { }
    public void ChangeVelocity() { }
    public void Flip(bool GoLeft) { }
    public bool isFlipped() => false;
    public void IncreaseFeetContact() { }
    public void DecreaseFeetContact() { }
    public void TriggerEnter2DPlayerFeet(Collider2D other) { }
    public void TriggerStay2DPlayerFeet(Collider2D other) { }
    public void TriggerExit2DPlayerFeet(Collider2D other) { }
    public void TriggerEnter2D(Collider2D other) { }
    public void TriggerExit2D(Collider2D other) { }
    public void startTimer() { }
    public void StopTimer() { }
    public bool isFalling() => false;
    public bool isOverOtherObject(GameObject other) => false;
    public float GetXVelocity() => 0f;
    public float GetYVelocity() => 0f;
    public bool isWalkActivated() => walkActivated;
    public bool isLevelFinished() => levelFinished;
    public bool GetDead() => isDead;
    public int GetLifesCount() => lifes;

    // ---- power ----
    public void IncreaseLife() { }
    public void IncreaseLifeTo(int life) { }
    public void DecreaseLife() { }
    public void StartProtectedByStar(int i) { }
    /// <summary>Ends the star protection (the star music has played to its end). Virtual so tests can watch it.</summary>
    public virtual void DisableProtectedByStar() { }
    public void Revive() { }

    // ---- bonus areas and level end ----
    public void ShowBoss() { }
    public void ShowBonusLevel(bool gameComplete) { }
    public void LevelFinished(bool gameComplete) { }
    public void ExitBonusBase(float x, float y) { }
}

using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>The component every enemy and boss carries: waking, walking, turning, shells, lives and the ways to die.</summary>
public class EnemyControllerBase : Component
{
    public float movementVelocity = 3.5f;
    public float adjustYPos;
    public int lifes = 1;
    public bool isProtected;
    public bool canSlide;
    public bool paused = true;
    public bool isSliding;
    public bool isKillable = true;
    public bool isKillableByStomp = true;
    public bool isKillableByBullet = true;
    public bool decreaseLifeWhenCollidedWithPlayer;
    public bool DestroyImmediatelyAfterDie;
    public bool isKillableWhenPlayerProtectedByStar = true;
    public bool isBoss;
    public bool collidesWithOtherEnemies = true;

    public bool isDead() => lifes <= 0;
    public bool isPaused() => paused;
    public void setPaused(bool value) => paused = value;
    public bool GetProtected() => isProtected;
    public bool GetSliding() => isSliding;
    public void DecreaseLife() { }
    public void DecreaseLifeToZero() { }
    public void IncreaseLife() { }
    public void Die() { }
    public void DieFlipVertical() { }
    public void DisableEnemy() { }
    public void StopMovement() { }
    public void ResumeMovement() { }
    public void ResumeMovementInvoke() { }
    public void Slide(bool left) { }
    public void TriggerEnter2D(Collider2D other) { }
    public void TriggerStay2D(Collider2D other) { }
}

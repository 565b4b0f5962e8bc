using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Progression;

namespace Tangleleap.World;

/// <summary>The component every enemy and boss carries: waking, walking, turning, shells, lives and the ways to die.</summary>
/// <remarks>
/// Asleep (not started, paused) → walking → stopped shell (recovers after <see cref="increaseLifeTime"/> s with a
/// life more) ↔ sliding → dead (knocked off, faded, frame-by-frame or dropping through the floor) → removed by
/// <see cref="DisableEnemy"/>, the only place a kill is counted.
/// </remarks>
public class EnemyControllerBase : Component
{
    // Fractions of the view width: enemies wake, and make their sounds, only this close to the camera.
    public const float WakeDistance = 0.55f;
    public const float KillFloorY = -14f;
    // A velocity this short counts as standing still when deciding whether the enemy ran into something.
    private const float StillVelocity = 1e-5f;
    private const float BlinkAlpha = 0.4f;
    private const int BlinkSteps = 8;
    private const float BlinkStep = 0.1f;
    private static readonly Vector2 KnockImpulse = new(4f, 10f);
    private const float ShellDropSpeed = -15f;

    // ---- editor-set ----
    public float movementVelocity = 3.5f;
    public float animationSpeed = 0.05f;
    public float waitSecondsToAnimateDie = 1f;
    public float dieFadeOutDuration = 1f;
    public float adjustYPos;
    public float movemeneDelay;
    public int lifes = 1;
    public bool collidesWithOtherEnemies = true;
    public bool animateWhenDecreaseLife;
    public bool decreaseLifeWhenCollidedWithPlayer;
    public bool dontDestroyWhenDie;
    public bool isKillable = true;
    public bool isKillableByStomp = true;
    public bool isKillableByBullet = true;
    public bool isKillableWhenPlayerProtectedByStar = true;
    public bool startWalkAfterCreate = true;
    public bool isBoss;
    public bool firstBulletKill = true;
    public bool flipAfterDieByBullet = true;
    public bool DestroyImmediatelyAfterDie;
    public bool canSlide;
    public int pauseEnemyWhenLifesCount;
    public bool isKinematic;
    public bool canShot;
    public int shotCount = 1;
    public int shotOnFrame = -1;
    public bool fallDownAfterDie;
    public int shotEveryLoopCount = -1;
    public Vector2 spawnBulletAtPosition;
    public List<Sprite> walkSprites = new();
    public List<Sprite> dieSprites = new();
    public List<Sprite> ShotSprites = new();
    public Template? bulletTemplate;
    public Action? OnBossDecreaseLife;

    /// <summary>
    /// The template is turned round: it walks right when it wakes. (A 2D transform has no turn about y, so the
    /// template says it here.)
    /// </summary>
    public bool turnedRound;

    /// <summary>It lives below the kill floor while it is alive (a fireball waiting in the lava): only a dead one is removed there.</summary>
    public bool livesBelowKillFloor;

    // ---- run-time ----
    public bool isWalkable;
    public int walkLoopsCount;
    public bool started;
    public float slideVelocity = 19f;
    public float increaseLifeTime = 5f;
    public Rigidbody2D? rigid;
    public SpriteRenderer? render;
    public Animator? animator;
    public BoxCollider2D? coll;
    public int currentFrame;
    public bool isSliding;
    public bool paused = true;
    public bool isProtected;
    public int shotCountDone;
    public bool isSpawnGem;

    private bool _removed;

    // Waiting to wake far from the camera with its body asleep: in the engine's wake list, at this x.
    private bool _inWakeList;
    private float _wakeListX;
    private EnemyWakeList? _wakeList;
    private EnemyWakeList WakeList => _wakeList ??= EnemyWakeList.For(Engine);
    private static readonly Action<EnemyControllerBase> CameraCameNear = static e => e.LeftWakeList();

    // ---- queries ----
    public bool isDead() => lifes <= 0;
    public bool isPaused() => paused;
    public void setPaused(bool value) => paused = value;
    public bool GetProtected() => isProtected;
    public bool Started() => started;
    public bool GetSliding() => isSliding;
    public bool isFlipped() => render is { FlipX: true };

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody2D>();
        render = GetComponent<SpriteRenderer>();
        animator = GetComponent<Animator>();
        coll = GetComponent<BoxCollider2D>();
        isWalkable = walkSprites.Count > 0;
        if (isKinematic && rigid is not null) rigid.IsKinematic = true;
        // Until it wakes, its body sleeps once it stands still: a level full of waiting enemies costs only the awake ones.
        if (rigid is not null && !started) rigid.SleepWhenAtRest = true;
        paused = true;
        if (canShot && shotOnFrame < 0) shotOnFrame = ShotSprites.Count - 1;
    }

    protected override void FixedUpdate()
    {
        if (_removed) return;
        if (!started)
        {
            if (_inWakeList)
            {
                if (rigid is { IsSleeping: true })
                {
                    // It cannot move: the list, looked at once per step, says when the camera comes near.
                    var list = WakeList;
                    if (list.TakeStep(Engine.Time.FixedStepCount) && Camera.Main is { } cam)
                        list.Look(cam.Transform.Position.X, WakeDistance * GameManager.Instance.cameraWidth, CameraCameNear);
                    if (_inWakeList) return;
                }
                else LeaveWakeList(); // its body woke: it may move
            }
            WaitToWake();
            return;
        }

        if (lifes > 0 && !paused && isWalkable && startWalkAfterCreate && rigid is not null && HasStopped(rigid.Velocity))
        {
            Flip();
            if (isSliding && IsNearCamera()) GameManager.Instance.MusicManager?.PlaySlidingEnemyBounceSound();
        }
        if (Transform.Position.Y <= KillFloorY && (lifes <= 0 || !livesBelowKillFloor)) DisableEnemy();
    }

    /// <summary>Asleep: wakes once the camera is near. Far from it with its body asleep, it waits in the wake list.</summary>
    private void WaitToWake()
    {
        bool near = IsNearCamera();
        if (near && !IsInvoking(nameof(BeginWalk))) Invoke(nameof(BeginWalk), movemeneDelay);
        if (lifes <= 0 && Transform.Position.Y <= KillFloorY) DisableEnemy();
        else if (!near && !_inWakeList && lifes > 0 && rigid is { IsSleeping: true } && Camera.Main is not null)
        {
            _inWakeList = true;
            _wakeListX = Transform.Position.X;
            WakeList.Add(this, _wakeListX);
        }
    }

    /// <summary>Handed back by the wake list: the camera is near, so it looks for itself again (this very step).</summary>
    private void LeftWakeList()
    {
        _inWakeList = false;
        if (IsActiveAndEnabled && !_removed && !started) WaitToWake();
    }

    private void LeaveWakeList()
    {
        if (!_inWakeList) return;
        _inWakeList = false;
        WakeList.Remove(this, _wakeListX);
    }

    protected override void OnDestroy() => LeaveWakeList();

    protected override void OnCloned(Component source)
    {
        _inWakeList = false;
        _wakeList = null;
    }

    /// <summary>Whether the enemy's horizontal motion has stopped (it ran into something).</summary>
    private static bool HasStopped(Vector2 velocity)
    {
        float length = velocity.Length();
        return length < StillVelocity || velocity.X / length == 0f;
    }

    /// <summary>Whether the enemy is within <see cref="WakeDistance"/> view widths of the camera.</summary>
    public bool IsNearCamera()
    {
        var cam = Camera.Main;
        if (cam is null) return false;
        return MathF.Abs(cam.Transform.Position.X - Transform.Position.X) <= WakeDistance * GameManager.Instance.cameraWidth;
    }

    /// <summary>Wakes the enemy; only the first call acts.</summary>
    public void BeginWalk()
    {
        if (started) return;
        started = true;
        LeaveWakeList();
        if (rigid is not null)
        {
            rigid.SleepWhenAtRest = false;
            rigid.WakeUp();
        }
        CancelInvoke();
        StartWalk();
    }

    // ---- walking ----

    public Vector2 GetVelocity(bool flip)
    {
        float v = isSliding ? slideVelocity : movementVelocity;
        float x = turnedRound ? v : -v;
        if (flip) x = -x;
        return new Vector2(x, 0f);
    }

    public void StartWalk()
    {
        if (!isWalkable) return;
        var velocity = GetVelocity(false);
        if (rigid is not null) rigid.Velocity = velocity;
        if (velocity.X != 0f) paused = false;
        CancelInvoke(nameof(WalkAnimation));
        WalkAnimation();
    }

    /// <summary>Turns round: reverses the horizontal velocity and the facing, keeping the vertical velocity.</summary>
    public void Flip()
    {
        if (render is null || rigid is null) return;
        float v = isSliding ? slideVelocity : movementVelocity;
        var velocity = rigid.Velocity;
        if (render.FlipX) { velocity.X = -v; render.FlipX = false; }
        else { velocity.X = v; render.FlipX = true; }
        rigid.Velocity = velocity;
    }

    /// <summary>Sets the facing only: the sprite is flipped when facing right.</summary>
    public void Flip(bool GoLeft)
    {
        if (render is not null) render.FlipX = !GoLeft;
    }

    public void Slide(bool left)
    {
        paused = false;
        CancelInvoke();
        ResetRigid();
        isSliding = true;
        if (render is not null) render.FlipX = !left;
        if (rigid is not null) rigid.Velocity = new Vector2(left ? -slideVelocity : slideVelocity, 0f);
    }

    public void StopMovement()
    {
        Tweens.Kill(GameObject);
        isSliding = false;
        paused = true;
        if (rigid is not null)
        {
            rigid.GravityScale = 0f;
            rigid.Velocity = Vector2.Zero;
            rigid.IsKinematic = true;
        }
        CancelInvoke();
    }

    public void ResumeMovement()
    {
        paused = false;
        lifes += 1;
        ResetRigid();
        StartWalk();
    }

    public void ResumeMovementInvoke() => Invoke(nameof(ResumeMovement), increaseLifeTime);

    public void ResetRigid()
    {
        if (rigid is not null)
        {
            rigid.IsKinematic = false;
            rigid.GravityScale = 1f;
        }
        if (coll is not null) coll.IsTrigger = false;
    }

    // ---- animation ----

    public void WalkAnimation()
    {
        if (animationSpeed <= 0f || walkSprites.Count == 0) return;
        currentFrame = (currentFrame + 1) % walkSprites.Count;
        if (render is not null) render.Sprite = walkSprites[currentFrame];
        if (canShot && shotEveryLoopCount > 0 && currentFrame == walkSprites.Count - 1)
        {
            if (walkLoopsCount == shotEveryLoopCount)
            {
                CancelInvoke(nameof(WalkAnimation));
                Invoke(nameof(ShotAnimation), animationSpeed);
            }
            else Invoke(nameof(WalkAnimation), animationSpeed);
            walkLoopsCount = (walkLoopsCount % shotEveryLoopCount) + 1;
        }
        else Invoke(nameof(WalkAnimation), animationSpeed);
    }

    public void ShotAnimation()
    {
        if (ShotSprites.Count == 0) { Invoke(nameof(WalkAnimation), animationSpeed); return; }
        currentFrame = (currentFrame + 1) % ShotSprites.Count;
        if (render is not null) render.Sprite = ShotSprites[currentFrame];
        if (currentFrame == shotOnFrame) Invoke(nameof(InstatiateBullet), animationSpeed);
        if (currentFrame == ShotSprites.Count - 1)
        {
            shotCountDone++;
            CancelInvoke(nameof(ShotAnimation));
            currentFrame = 0;
            if (shotCountDone >= shotCount)
            {
                shotCountDone = 0;
                Invoke(nameof(WalkAnimation), animationSpeed);
                return;
            }
        }
        Invoke(nameof(ShotAnimation), animationSpeed);
    }

    public void InstatiateBullet()
    {
        if (bulletTemplate is null) return;
        var p = Transform.Position;
        // Projectiles come from the pool and go back to it when they are done, so a shooter makes only a few.
        SimplePool.Spawn(bulletTemplate, new Vector3(p.X + spawnBulletAtPosition.X, p.Y + spawnBulletAtPosition.Y, 0f), 0f);
    }

    // ---- lives ----

    public void DecreaseLife()
    {
        lifes -= 1;
        OnBossDecreaseLife?.Invoke();
        if (lifes <= 0) Die();
        else if (lifes == pauseEnemyWhenLifesCount)
        {
            StopMovement();
            if (dieSprites.Count == 1 && render is not null) render.Sprite = dieSprites[0];
            ResumeMovementInvoke();
        }
        else if (animateWhenDecreaseLife) StartCoroutine(Blink());
    }

    public void DecreaseLifeToZero()
    {
        lifes = 0;
        Die();
    }

    public void IncreaseLife() => lifes += 1;

    private IEnumerator Blink()
    {
        isProtected = true;
        for (int i = 0; i < BlinkSteps; i++)
        {
            if (!DataManager.ReduceFlashing) render?.FadeTo(i % 2 == 0 ? BlinkAlpha : 1f, BlinkStep).SetEase(Ease.Linear);
            yield return new WaitForSeconds(BlinkStep);
        }
        isProtected = false;
    }

    // ---- dying ----

    public void Die()
    {
        if (canSlide)
        {
            CancelInvoke();
            StopMovement();
            if (coll is not null) coll.IsTrigger = true;
            DieAnimationFallDown();
        }
        else
        {
            StopMovement();
            if (fallDownAfterDie)
            {
                DieAnimation(false);
                if (coll is not null) coll.IsTrigger = true;
                if (rigid is not null)
                {
                    rigid.BodyType = RigidbodyType2D.Dynamic;
                    rigid.GravityScale = 1f;
                }
            }
            else
            {
                if (coll is not null) coll.IsTrigger = true;
                DieAnimation(true);
            }
        }
        SpawnGemOnce();
    }

    public void DieAnimation(bool fadeOut)
    {
        AwardKill();
        if (dieSprites.Count > 1) StartCoroutine(DieFrames());
        else if (dieSprites.Count == 1)
        {
            if (render is not null) render.Sprite = dieSprites[0];
            if (GameObject.ActiveInHierarchy && fadeOut) StartCoroutine(FadeAndRemove());
        }
    }

    private IEnumerator DieFrames()
    {
        for (int i = 0; i < dieSprites.Count; i++)
        {
            if (render is not null) render.Sprite = dieSprites[i];
            yield return new WaitForSeconds(animationSpeed);
        }
        if (!dontDestroyWhenDie) DisableEnemy();
    }

    private IEnumerator FadeAndRemove()
    {
        yield return new WaitForSeconds(waitSecondsToAnimateDie);
        render?.FadeTo(0f, dieFadeOutDuration).SetEase(Ease.Linear);
        yield return new WaitForSeconds(dieFadeOutDuration);
        DisableEnemy();
    }

    /// <summary>The shell drops through the floor.</summary>
    public void DieAnimationFallDown()
    {
        if (dieSprites.Count > 0 && render is not null) render.Sprite = dieSprites[0];
        if (rigid is not null) rigid.Velocity = new Vector2(0f, ShellDropSpeed);
    }

    /// <summary>Knocked off the map upside down (a bullet, a bumped block, a sliding shell, star power).</summary>
    public void DieFlipVertical()
    {
        if (IsNearCamera()) GameManager.Instance.MusicManager?.PlayEnemyDeadSound();
        SpawnGemOnce();
        if (flipAfterDieByBullet)
        {
            Tweens.Kill(GameObject);
            lifes = 0;
            CancelInvoke();
            if (rigid is not null)
            {
                rigid.GravityScale = 1f;
                rigid.IsKinematic = false;
            }
            if (coll is not null) coll.IsTrigger = true;
            if (render is not null)
            {
                render.FlipY = true;
                if (canSlide && dieSprites.Count > 0) render.Sprite = dieSprites[0];
            }
            if (rigid is not null)
            {
                rigid.Velocity = Vector2.Zero;
                rigid.AddImpulse(isFlipped() ? new Vector2(-KnockImpulse.X, KnockImpulse.Y) : KnockImpulse);
            }
        }
        else if (DestroyImmediatelyAfterDie) DisableEnemy();
        else
        {
            lifes = 0;
            Die();
        }
        AwardKill();
    }

    /// <summary>Removes the enemy and counts the kill.</summary>
    public void DisableEnemy()
    {
        if (_removed) return;
        _removed = true;
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.KILL_ENEMY, 1);
        MissionCounter.Instance.AddMission(MISSION.KILL_ENEMY, 1);
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    /// <summary>What defeating this enemy scores: the map loader sets it from the enemy's map kind
    /// (<see cref="MapKinds"/>), so the award and the level's best score agree; null falls back on the table's
    /// boss and default scores.</summary>
    public int? killScore;

    private void AwardKill() => AwardPoints(killScore ?? (isBoss ? MapKinds.BossScore : MapKinds.DefaultEnemyScore));

    /// <summary>Adds the points of a kill to the level's score.</summary>
    protected virtual void AwardPoints(int points) => GameManager.Instance.gameMenusController?.UpdateScoreText(points, false);

    private void SpawnGemOnce()
    {
        if (isSpawnGem) return;
        isSpawnGem = true;
        var p = Transform.Position;
        ObjectManager.Instance?.SpawnGem(p.X, p.Y + 1f, p.Z);
    }

    // ---- contacts ----

    public void TriggerEnter2D(Collider2D other)
    {
        if (lifes <= 0 || paused) return;
        if (isSliding)
        {
            if (other.CompareTag(Tags.Trap)) DieFlipVertical();
            return;
        }
        bool kinematic = rigid is { BodyType: not RigidbodyType2D.Dynamic };
        if (other.CompareTag(Tags.Enemy) && collidesWithOtherEnemies)
        {
            var e = other.GetComponentInParent<EnemyControllerBase>();
            if (e is not null && e != this && e.lifes >= 1 && e.collidesWithOtherEnemies && !e.isSliding && !kinematic) Flip();
        }
        else if (other.CompareTag(Tags.EnemyObstacle))
        {
            if (!kinematic || isBoss) Flip();
        }
        else if (other.CompareTag(Tags.BlockTrigger))
        {
            if (!kinematic) DieFlipVertical();
        }
    }

    public void TriggerStay2D(Collider2D other)
    {
        if (lifes < 1) return;
        if (isSliding && other.CompareTag(Tags.Enemy) && collidesWithOtherEnemies)
        {
            var e = other.GetComponentInParent<EnemyControllerBase>();
            if (e is not null && e != this && e.lifes >= 1 && e.collidesWithOtherEnemies)
            {
                if (e.isSliding) { e.DieFlipVertical(); DieFlipVertical(); }
                else if (!e.isKillable) DieFlipVertical();
                else e.DieFlipVertical();
            }
        }
        if (other.CompareTag(Tags.Bullet) && other.GetComponentInParent<BulletController>() is { isActive: true } bullet)
        {
            if (!isProtected && isKillable && isKillableByBullet)
            {
                if (DestroyImmediatelyAfterDie) DisableEnemy();
                else if (!firstBulletKill) DecreaseLife();
                else if (flipAfterDieByBullet) DieFlipVertical();
                else { lifes = 0; Die(); }
                MissionCounter.Instance.AddMission(MISSION.KILL_ENEMY_BOMB, 1);
            }
            bullet.Disable();
        }
    }
}

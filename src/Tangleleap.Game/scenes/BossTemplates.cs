using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>
/// The eight bosses "Level/Bosses/Boss1" … "Boss8": each an <see cref="EnemyControllerBase"/> marked as a boss with
/// an <see cref="EnemyBossBase"/>, and, as its data file (<see cref="BossSettings"/>) says, the jump
/// (<see cref="EnemyBoss2"/> with its feet, <see cref="EnemyBossTrigger"/>), the swoop (<see cref="EnemyBoss6"/>)
/// and the anger (<see cref="EnemyBossAngryMovement"/>).
/// </summary>
/// <remarks>
/// A boss stays where it falls when it dies (its death frames end on the last one): its staging component must live
/// on for the level clear that follows a few seconds later.
/// </remarks>
public static class BossTemplates
{
    public const int Count = 8;

    public static void Register(Engine engine)
    {
        for (int n = 1; n <= Count; n++)
        {
            int boss = n;
            engine.Templates.Register($"Level/Bosses/Boss{boss}", () => Build(boss, engine.Data.Load<BossSettings>(BossSettings.FileName(boss))));
        }
    }

    /// <summary>Boss <paramref name="n"/> made from <paramref name="s"/>.</summary>
    public static GameObject Build(int n, BossSettings s)
    {
        var go = new GameObject($"Boss{n}") { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Enemies;
        var first = LevelTemplates.Get(s.look + "_walk_0");
        sr.Sprite = first;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        // The creature fills the middle of its picture: the box keeps clear of the empty corners.
        var size = first.WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size.X * 0.7f, size.Y * 0.85f);
        box.Offset = new Vector2(0f, box.Size.Y * 0.5f + size.Y * -first.Pivot.Y);
        box.Material = new PhysicsMaterial(0f, 0f);

        var e = go.AddComponent<EnemyControllerBase>();
        // A swooping boss perches the arc's depth above the point the map gives, so its swoop skims that floor.
        e.adjustYPos = 0.02f + (s.movement == BossMovement.Swoop ? -EnemyBoss6.Arc[4].Y : 0f);
        e.isBoss = true;
        e.lifes = s.lifes;
        e.movementVelocity = s.movement == BossMovement.Swoop ? 0f : s.walkSpeed;
        e.animationSpeed = s.animationSpeed;
        e.firstBulletKill = false;
        e.flipAfterDieByBullet = false;
        e.animateWhenDecreaseLife = true;
        e.isKillableWhenPlayerProtectedByStar = true;
        e.dontDestroyWhenDie = true;
        e.collidesWithOtherEnemies = false;
        e.isKinematic = s.movement == BossMovement.Swoop;
        e.walkSprites = new List<Sprite> { first, LevelTemplates.Get(s.look + "_walk_1") };
        e.dieSprites = new List<Sprite> { LevelTemplates.Get(s.look + "_die_0"), LevelTemplates.Get(s.look + "_die_1") };

        LevelTemplates.AddContactArea(go, box);

        var staging = go.AddComponent<EnemyBossBase>();
        staging.baseScript = e;
        staging.isFinalBoss = s.isFinalBoss;

        EnemyBoss2? jumper = null;
        EnemyBoss6? swooper = null;
        switch (s.movement)
        {
            case BossMovement.Jump:
                jumper = go.AddComponent<EnemyBoss2>();
                jumper.baseScript = e;
                jumper.xVel = s.jumpX;
                jumper.yVel = s.jumpY;
                jumper.firstJumpDelay = s.firstJumpDelay;
                jumper.jumpEvery = s.jumpEvery;
                jumper.crouchSeconds = s.crouchSeconds;
                jumper.jumpSprites = new List<Sprite> { LevelTemplates.Get(s.look + "_jump") };
                jumper.fightClip = Clip(s.fightCue);
                jumper.jumpClip = Clip(s.jumpCue);
                jumper.groundClip = Clip(s.groundCue);
                var feet = new GameObject("Feet");
                feet.Transform.SetParent(go.Transform, false);
                var feetBox = feet.AddComponent<BoxCollider2D>();
                feetBox.IsTrigger = true;
                feetBox.Size = new Vector2(box.Size.X * 0.8f, 0.3f);
                feetBox.Offset = new Vector2(0f, box.Offset.Y - box.Size.Y * 0.5f);
                feet.AddComponent<EnemyBossTrigger>().mainEnemy = go;
                break;
            case BossMovement.Swoop:
                swooper = go.AddComponent<EnemyBoss6>();
                swooper.baseScript = e;
                swooper.waitSeconds = s.swoopWait;
                swooper.swoopSeconds = s.swoopSeconds;
                swooper.clip = Clip(s.swoopCue);
                break;
        }

        if (s.lifeAngry.Count > 0)
        {
            var angry = go.AddComponent<EnemyBossAngryMovement>();
            angry.enemyControllerBase = e;
            angry.lifeAngry = new List<float>(s.lifeAngry);
            angry.speedAngry = new List<float>(s.speedAngry);
            angry.waitAngry = new List<float>(s.waitAngry);
        }
        return go;
    }

    private static Platform.Audio.AudioClip? Clip(string? cue) => cue is null ? null : AudioLibrary.Cue(cue);
}

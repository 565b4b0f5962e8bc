using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>
/// The enemies in the air and the hazards: bee, bird, vertical bird, the short and long fire chains, the lava
/// fireball, the saw, the snowman cannon and its cannon ball. Each template's values come from its data file
/// (<see cref="AirEnemyData"/>, "Data/enemies/KIND.json", read at boot).
/// </summary>
/// <remarks>
/// <para>Fliers have a body without gravity: walls and turn-around markers still turn them, and a killing bullet
/// drops them. The hazards (chains, fireball, saw, cannon and ball) cannot be defeated: a stomp or a touch hurts,
/// a bullet bursts on them, star power passes through them.</para>
/// </remarks>
public static partial class EnemyTemplates
{
    public const string CannonBallPath = "Level/Enemies/CannonBall";

    /// <summary>Every data file of these templates, by map word (the cannon ball's is its own).</summary>
    public static readonly IReadOnlyList<string> AirKinds = new[]
    {
        "bee", "bird", "vbird", "chain", "chain2", "fireball", "saw", "snowman", "cannon_ball",
    };

    /// <summary>Registers the templates of the enemies in the air and the hazards.</summary>
    public static void RegisterAir(Engine engine) => Air.Register(engine);

    /// <summary>The values of one of these kinds, from its data file (cached after boot).</summary>
    public static AirEnemyData AirData(string kind) => Engine.Current.Data.Load<AirEnemyData>(AirEnemyData.FileOf(kind));

    private static class Air
    {
        public static void Register(Engine engine)
        {
            var t = engine.Templates;
            t.Register("Level/Enemies/Bee", () => Bee("Bee", "bee"));
            t.Register("Level/Enemies/VerticalBird", () => Bee("VerticalBird", "vbird"));
            t.Register("Level/Enemies/Bird", BuildBird);
            t.Register("Level/Enemies/Chain", () => BuildChain("Chain", "chain"));
            t.Register("Level/Enemies/ChainLong", () => BuildChain("ChainLong", "chain2"));
            t.Register("Level/Enemies/Fireball", BuildFireball);
            t.Register("Level/Enemies/Saw", BuildSaw);
            t.Register("Level/Enemies/Cannon", BuildCannon);
            t.Register(CannonBallPath, BuildCannonBall);
        }

        private static AirEnemyData Data(string kind) => AirData(kind);

        // ---- fliers ----

        /// <summary>The bee, and the vertical bird: the same bob; the bird's data gives it no sideways speed.</summary>
        private static GameObject Bee(string name, string kind)
        {
            var d = Data(kind);
            var go = Body(name, d, out _);
            var bee = go.AddComponent<EnemyBee>();
            bee.delay = d.delay;
            bee.moveDistance = d.moveDistance;
            return go;
        }

        private static GameObject BuildBird()
        {
            var d = Data("bird");
            var go = Body("Bird", d, out _);
            go.AddComponent<EnemyBird>().changeDirectionAfterDistance = d.changeDirectionAfterDistance;
            return go;
        }

        // ---- hazards ----

        private static GameObject BuildChain(string name, string kind)
        {
            var d = Data(kind);
            var go = new GameObject(name) { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
            var anchor = go.AddComponent<SpriteRenderer>();
            anchor.Sprite = LevelTemplates.Get(d.anchorSprite);
            anchor.SortingLayer = SortingLayers.Enemies;
            anchor.SortingOrder = 1;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.FreezeRotation = true;
            var e = go.AddComponent<EnemyControllerBase>();
            SetUp(e, d);
            e.isKinematic = true;
            e.collidesWithOtherEnemies = false;

            // The links run right from the anchor to the ball; only the ball hurts.
            var link = LevelTemplates.Get(d.linkSprite);
            for (int i = 1; i <= d.links; i++)
            {
                var l = new GameObject("Link") { Layer = WorldLayers.Enemy };
                l.Transform.SetParent(go.Transform, false);
                l.Transform.LocalPosition = new Vector3(d.length * i / (d.links + 1), 0f, 0f);
                var lr = l.AddComponent<SpriteRenderer>();
                lr.Sprite = link;
                lr.SortingLayer = SortingLayers.Enemies;
            }
            var ball = new GameObject("Ball") { Tag = Tags.Enemy };
            ball.Transform.SetParent(go.Transform, false);
            ball.Transform.LocalPosition = new Vector3(d.length, 0f, 0f);
            var br = ball.AddComponent<SpriteRenderer>();
            br.Sprite = LevelTemplates.Get(d.sprite);
            br.SortingLayer = SortingLayers.Enemies;
            br.SortingOrder = 2;
            Animate(br, d);
            var box = ball.AddComponent<BoxCollider2D>();
            box.IsTrigger = true;
            box.Size = new Vector2(d.collider[0], d.collider[1]);
            ball.AddComponent<EnemyPartTrigger>();

            var chain = go.AddComponent<EnemyChain>();
            chain.StaticSpeed = d.staticSpeed;
            chain.rotateAngle = d.rotateAngle;
            chain.minTurnSpeed = d.turnSpeed[0];
            chain.maxTurnSpeed = d.turnSpeed[1];
            chain.baseScript = e;
            return go;
        }

        private static GameObject BuildFireball()
        {
            var d = Data("fireball");
            var go = Body("Fireball", d, out var look);
            Animate(look, d);
            var e = go.GetComponent<EnemyControllerBase>()!;
            e.collidesWithOtherEnemies = false;
            e.livesBelowKillFloor = true;
            var f = go.AddComponent<EnemyFireball>();
            f.delay = d.delay;
            f.baseScript = e;
            f.render = look;
            return go;
        }

        private static GameObject BuildSaw()
        {
            var d = Data("saw");
            var go = Body("Saw", d, out var look, pictureApart: true);
            Animate(look, d);
            var saw = go.AddComponent<EnemySaw>();
            saw.rotateAngle = d.rotateAngle;
            saw.blade = look.Transform;
            return go;
        }

        private static GameObject BuildCannon()
        {
            var d = Data("snowman");
            var go = Body("Cannon", d, out _);
            var e = go.GetComponent<EnemyControllerBase>()!;
            e.canShot = true;
            e.ShotSprites = Sprites(d.shotSprites);
            e.shotEveryLoopCount = d.shotEveryLoopCount;
            e.shotOnFrame = d.shotOnFrame;
            e.spawnBulletAtPosition = new Vector2(d.spawnBulletAt[0], d.spawnBulletAt[1]);
            e.bulletTemplate = Engine.Current.Templates.Get(CannonBallPath);
            return go;
        }

        private static GameObject BuildCannonBall()
        {
            var d = Data("cannon_ball");
            var go = Body("CannonBall", d, out var look, pictureApart: true);
            var e = go.GetComponent<EnemyControllerBase>()!;
            e.collidesWithOtherEnemies = false;
            var ball = go.AddComponent<EnemyCannonBall>();
            ball.speed = d.ballSpeed;
            ball.spinPerFrame = d.spinPerFrame;
            ball.look = look;
            ball.audioClip = AudioLibrary.Cue("explosionClip");
            return go;
        }

        // ---- helpers ----

        /// <summary>
        /// An enemy body: tagged "Enemy" on the enemy layer, its picture on the object's point (or on a child when
        /// <paramref name="pictureApart"/>, so that the picture can turn alone), a box the size the data gives standing on
        /// the picture's foot, and the contact area that hands contacts to the enemy base.
        /// </summary>
        private static GameObject Body(string name, AirEnemyData d, out SpriteRenderer look, bool pictureApart = false)
        {
            var go = new GameObject(name) { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
            var sprite = LevelTemplates.Get(d.sprite);
            var holder = go;
            if (pictureApart)
            {
                holder = new GameObject("Look");
                holder.Transform.SetParent(go.Transform, false);
            }
            look = holder.AddComponent<SpriteRenderer>();
            look.Sprite = sprite;
            look.SortingLayer = SortingLayers.Enemies;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = true;
            bool hazard = !d.killable;
            if (d.flies) rb.GravityScale = 0f;
            if (hazard) rb.BodyType = RigidbodyType2D.Kinematic;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(d.collider[0], d.collider[1]);
            // The box stands where the picture stands: on its foot for standing pictures, round its middle for the others.
            box.Offset = new Vector2(0f, sprite.Pivot.Y <= 0f ? box.Size.Y * 0.5f : (0.5f - sprite.Pivot.Y) * sprite.WorldSize.Y);
            box.Material = new PhysicsMaterial(0f, 0f);
            // A hazard's body is a trigger: nothing stands on it nor is pushed by it.
            box.IsTrigger = hazard;
            var e = go.AddComponent<EnemyControllerBase>();
            SetUp(e, d);
            e.isKinematic = hazard;

            LevelTemplates.AddContactArea(go, box);
            return go;
        }

        /// <summary>The values every kind shares: lives, speed, frames and whether it can be defeated.</summary>
        private static void SetUp(EnemyControllerBase e, AirEnemyData d)
        {
            e.adjustYPos = 0.02f;
            e.lifes = d.lifes;
            e.movementVelocity = d.movementVelocity;
            e.animationSpeed = d.animationSpeed;
            e.walkSprites = Sprites(d.walkSprites);
            e.dieSprites = Sprites(d.dieSprites);
            if (d.killable) return;
            e.isKillable = false;
            e.isKillableByStomp = false;
            e.isKillableByBullet = false;
            e.isKillableWhenPlayerProtectedByStar = false;
        }

        private static void Animate(SpriteRenderer look, AirEnemyData d)
        {
            if (d.animation.Length > 0) LevelTemplates.Animate(look, d.animation);
        }

        private static List<Sprite> Sprites(List<string> names)
        {
            var list = new List<Sprite>(names.Count);
            foreach (var n in names) list.Add(LevelTemplates.Get(n));
            return list;
        }
    }
}

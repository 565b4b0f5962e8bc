using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;

namespace Tangleleap.Scenes;

public static partial class EnemyTemplates
{
    /// <summary>Registers the templates of the enemies in the water.</summary>
    public static void RegisterWater(Engine engine) => Water.Register(engine);

    /// <summary>
    /// The templates of the enemies in the water: "Level/Enemies/SeaFish", "Level/Enemies/FlyingFish",
    /// "Level/Enemies/Octopus" and "Level/Enemies/SeaBomb". Each is the enemy base with its kind's component, its
    /// values read from its data file (<see cref="WaterEnemyData"/>, resources/Data/enemies/). They float: their bodies
    /// are kinematic (the octopus turns dynamic when it wakes and sinks), so the water holds them where the map puts them.
    /// </summary>
    private static class Water
    {
        public static void Register(Engine engine)
        {
            var t = engine.Templates;
            var data = engine.Data;
            t.Register("Level/Enemies/SeaFish", () => BuildSeaFish(data.Load<SeaFishData>(SeaFishData.FileName)));
            t.Register("Level/Enemies/FlyingFish", () => BuildFlyingFish(data.Load<FlyingFishData>(FlyingFishData.FileName)));
            t.Register("Level/Enemies/Octopus", () => BuildOctopus(data.Load<OctopusData>(OctopusData.FileName)));
            t.Register("Level/Enemies/SeaBomb", () => BuildSeaBomb(data.Load<SeaBombData>(SeaBombData.FileName)));
        }

        private static GameObject BuildSeaFish(SeaFishData d)
        {
            var go = Swimmer("SeaFish", d, null);
            go.AddComponent<EnemyFish>();
            return go;
        }

        private static GameObject BuildFlyingFish(FlyingFishData d)
        {
            var go = Swimmer("FlyingFish", d, null);
            var fish = go.AddComponent<EnemyFlyingFish>();
            fish.delayGoDown = d.delayGoDown;
            fish.moveSpeedUp = d.moveSpeedUp;
            fish.moveSpeedDown = d.moveSpeedDown;
            return go;
        }

        private static GameObject BuildOctopus(OctopusData d)
        {
            var resting = LevelTemplates.Get(d.restingSprite);
            var go = Swimmer("Octopus", d, resting);
            var rb = go.GetComponent<Rigidbody2D>()!;
            rb.GravityScale = d.gravityScale;
            rb.LinearDrag = d.drag;
            var octopus = go.AddComponent<EnemyOctopus>();
            octopus.spr1 = resting;
            octopus.spr2 = LevelTemplates.Get(d.jumpingSprite);
            return go;
        }

        private static GameObject BuildSeaBomb(SeaBombData d)
        {
            var go = Swimmer("SeaBomb", d, null);
            go.AddComponent<EnemySeaBomb>().moveDistance = d.moveDistance;
            return go;
        }

        /// <summary>
        /// The enemy base of a kind in the water: a kinematic body on the enemy layer, its picture on the object's point,
        /// a box of the data's size centred on the picture, and the contact area that forwards touches to the base.
        /// </summary>
        private static GameObject Swimmer(string name, WaterEnemyData d, Sprite? still)
        {
            var go = new GameObject(name) { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
            var walk = Sprites(d.walkSprites);
            var first = still ?? (walk.Count > 0 ? walk[0] : LevelTemplates.Get(d.dieSprites[0]));
            var sr = go.AddComponent<SpriteRenderer>();
            sr.SortingLayer = SortingLayers.Enemies;
            sr.Sprite = first;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = true;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(d.collider.width, d.collider.height);
            box.Offset = new Vector2(0f, (0.5f - first.Pivot.Y) * first.WorldSize.Y);
            box.Material = new PhysicsMaterial(0f, 0f);

            var e = go.AddComponent<EnemyControllerBase>();
            e.adjustYPos = 0.02f;
            e.isKinematic = true;
            e.lifes = d.lives;
            e.movementVelocity = d.walkSpeed;
            e.animationSpeed = d.frameSeconds;
            e.walkSprites = walk;
            e.dieSprites = Sprites(d.dieSprites);
            e.isKillableByStomp = d.stompable;
            e.isKillableByBullet = d.shootable;
            e.decreaseLifeWhenCollidedWithPlayer = d.hurtByTouch;
            e.flipAfterDieByBullet = d.knockedOffByBullet;

            LevelTemplates.AddContactArea(go, box);
            return go;
        }

        private static List<Sprite> Sprites(List<string> names)
        {
            var list = new List<Sprite>(names.Count);
            foreach (var n in names) list.Add(LevelTemplates.Get(n));
            return list;
        }
    }
}

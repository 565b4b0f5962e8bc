using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>The player's bullet "Level/Bullet" with its burst effect.</summary>
/// <remarks>
/// The bullet is a small dynamic box on its own layer (<see cref="WorldLayers.Bullet"/>): it meets the ground, blocks
/// and walls solidly, passes through the character, enemies' bodies and other bullets, and enemies notice it
/// through their contact areas. Its material has no friction, so rolling along the ground never slows it (a slowed
/// bullet bursts) and no bounce of its own: the hop off every contact is the controller's.
/// </remarks>
public static class BulletTemplates
{
    public const string Path = "Level/Bullet";

    /// <summary>The bullet's solid box; the picture (24 px, 0.75 units) is a little larger.</summary>
    public static readonly Vector2 BoxSize = new(0.5f, 0.5f);

    public static void Register(Engine engine) => engine.Templates.Register(Path, BuildBullet);

    private static GameObject BuildBullet()
    {
        var assets = AssetLibrary.Current;
        var go = new GameObject("Bullet") { Tag = Tags.Bullet, Layer = WorldLayers.Bullet };
        var rigid = go.AddComponent<Rigidbody2D>();
        rigid.BodyType = RigidbodyType2D.Dynamic;
        rigid.FreezeRotation = true;
        rigid.GravityScale = 1f;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;
        box.Material = new PhysicsMaterial(friction: 0f, bounciness: 0f);

        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Effects;
        sr.Sprite = BulletLook.DefaultSprite(assets) ?? Sprite.Whole("bullet", "builtin:white", 16, 16);
        if (assets.Animation(BulletLook.FlyAnimation) is { } fly)
            go.AddComponent<Animator>().AddState(BulletController.FlyState, fly);

        var burst = new GameObject("burst");
        burst.Transform.SetParent(go.Transform, false);
        var burstRenderer = burst.AddComponent<SpriteRenderer>();
        burstRenderer.SortingLayer = SortingLayers.Effects;
        float burstSeconds = 0.2f;
        if (assets.Animation(BulletLook.BurstAnimation) is { } pop)
        {
            burstRenderer.Sprite = pop.Frames.Count > 0 ? pop.Frames[0] : null;
            burst.AddComponent<Animator>().AddState(BulletController.BurstState, pop);
            burstSeconds = pop.Length;
        }
        burst.SetActive(false);

        var bullet = go.AddComponent<BulletController>();
        bullet.sprite = sr;
        bullet.burst = burst;
        bullet.burstDuration = burstSeconds;
        return go;
    }
}

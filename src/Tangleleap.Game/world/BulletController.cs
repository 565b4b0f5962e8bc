using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// The player's bullet: flies level at ±<see cref="Speed"/>, hops up at <see cref="BounceSpeed"/> off whatever solid
/// thing it touches, falls faster than gravity alone, and bursts as soon as something slows its flight (a wall, a
/// step, an enemy spending it). It goes back to its pool when its burst is over or when it leaves the view sideways.
/// </summary>
/// <remarks>
/// Bullets come from <see cref="SimplePool"/>: <see cref="OnEnable"/> makes a reused one whole again and
/// <see cref="Launch"/> sends it off. Nothing is made while it flies. An enemy touched by an active bullet spends it
/// through <see cref="Disable"/> (the enemy base decides what the hit does to the enemy).
/// </remarks>
public class BulletController : Component
{
    /// <summary>Horizontal speed given at launch, to the right; to the left it is the negative.</summary>
    public const float Speed = 25f;

    /// <summary>Upward speed after every solid contact.</summary>
    public const float BounceSpeed = 8f;

    /// <summary>Downward speed added each physics step while the bullet falls, on top of gravity.</summary>
    public const float ExtraFallPerStep = 1.5f;

    /// <summary>The bullet is flying and has not been spent yet.</summary>
    public bool isActive = true;

    /// <summary>Horizontal speed given at launch (+25 or −25); a flight slower than this bursts the bullet.</summary>
    public float initVelocity;

    /// <summary>The burst effect has been started.</summary>
    public bool particleStarted;

    /// <summary>The flying picture.</summary>
    public SpriteRenderer? sprite;

    /// <summary>The burst effect: a child switched on when the bullet bursts, its animator playing <see cref="BurstState"/>.</summary>
    public GameObject? burst;

    /// <summary>How long the burst shows, in seconds; the bullet goes when it has run this long.</summary>
    public float burstDuration = 0.2f;

    /// <summary>The animator state of the flying look and of the burst.</summary>
    public const string FlyState = "fly", BurstState = "burst";

    private Rigidbody2D? _rigid;
    private Collider2D? _collider;
    private Animator? _flyAnimator;
    private Animator? _burstAnimator;
    private Camera? _camera;
    private float _burstElapsed;
    // The weapon whose look the bullet shows now (-1: none applied yet).
    private int _lookWeapon = -1;

    /// <summary>The bullet's body.</summary>
    public Rigidbody2D? Rigid => _rigid;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody2D>();
        _collider = GetComponent<Collider2D>();
        sprite ??= GetComponent<SpriteRenderer>();
        _flyAnimator = GetComponent<Animator>();
        _burstAnimator = burst?.GetComponent<Animator>();
    }

    /// <summary>A bullet taken from the pool starts whole: visible, active, dynamic, solid, its burst hidden.</summary>
    protected override void OnEnable()
    {
        isActive = true;
        particleStarted = false;
        _burstElapsed = 0f;
        if (sprite is not null) sprite.Color = Color.White;
        if (_collider is not null) _collider.Enabled = true;
        if (_rigid is not null)
        {
            _rigid.BodyType = RigidbodyType2D.Dynamic;
            _rigid.Velocity = Vector2.Zero;
        }
        burst?.SetActive(false);
    }

    /// <summary>
    /// Sends the bullet off: left at −<see cref="Speed"/> or right at +<see cref="Speed"/>, level, with the look of
    /// weapon <paramref name="weaponId"/> (see <see cref="BulletLook"/>).
    /// </summary>
    public void Launch(bool left, int weaponId = 0)
    {
        initVelocity = left ? -Speed : Speed;
        if (_rigid is not null) _rigid.Velocity = new Vector2(initVelocity, 0f);
        isActive = true;
        _camera = Camera.Main;
        ShowWeapon(weaponId);
        if (_flyAnimator is { Enabled: true }) _flyAnimator.Play(FlyState);
    }

    /// <summary>Spends the bullet: it bursts and hurts nothing more.</summary>
    public virtual void Disable() => Burst();

    /// <summary>
    /// The picture goes, the bullet stops where it is and no longer collides, and the burst plays. A second call does
    /// nothing.
    /// </summary>
    public void Burst()
    {
        if (!isActive && particleStarted) return;
        isActive = false;
        if (sprite is not null) sprite.Color = new Color(1f, 1f, 1f, 0f);
        if (_rigid is not null)
        {
            _rigid.BodyType = RigidbodyType2D.Kinematic;
            _rigid.Velocity = Vector2.Zero;
        }
        // A spent bullet is no wall: the next one flies on through the place it burst.
        if (_collider is not null) _collider.Enabled = false;
        if (burst is not null)
        {
            burst.SetActive(true);
            _burstAnimator?.Play(BurstState);
        }
        particleStarted = true;
        _burstElapsed = 0f;
    }

    protected override void FixedUpdate()
    {
        if (_rigid is null) return;
        var v = _rigid.Velocity;
        if (v.Y < 0f && _rigid.BodyType == RigidbodyType2D.Dynamic)
        {
            v.Y -= ExtraFallPerStep;
            _rigid.Velocity = v;
        }

        if (particleStarted)
        {
            _burstElapsed += Time.DeltaTime;
            if (_burstElapsed >= burstDuration) { Despawn(); return; }
        }
        if (OutOfView()) { Despawn(); return; }

        // A bullet never launched (no flight to compare with) does not judge its speed.
        if (!isActive || initVelocity == 0f) return;
        if (initVelocity > 0f ? v.X < initVelocity : v.X > initVelocity) Burst();
    }

    /// <summary>Every solid contact sends the bullet up again at <see cref="BounceSpeed"/>, its flight kept.</summary>
    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isActive || _rigid is null) return;
        _rigid.Velocity = new Vector2(_rigid.Velocity.X, BounceSpeed);
    }

    // More than half the view's width from the camera, sideways (the camera's own width until the level has set one).
    private bool OutOfView()
    {
        if (_camera is null || _camera.GameObject.IsDestroyed) _camera = Camera.Main;
        if (_camera is null) return false;
        float width = GameManager.Instance.cameraWidth;
        float half = width > 0f ? width / 2f : _camera.HalfWidth;
        return MathF.Abs(Transform.Position.X - _camera.Transform.Position.X) > half;
    }

    private void Despawn() => SimplePool.Despawn(GameObject);

    private void ShowWeapon(int weaponId)
    {
        if (weaponId == _lookWeapon || sprite is null) return;
        _lookWeapon = weaponId;
        var own = BulletLook.WeaponSprite(AssetLibrary.Of(Engine), weaponId);
        // A weapon with its own picture shows it still; the default bullet spins through its frames.
        if (_flyAnimator is not null) _flyAnimator.Enabled = own is null;
        sprite.Sprite = own ?? BulletLook.DefaultSprite(AssetLibrary.Of(Engine));
    }
}

/// <summary>
/// Which picture a bullet shows for the weapon chosen in the shop: the weapon's bullet sprite of the shop list
/// ("Data/shop.json"), else the default bullet (which spins through its frames).
/// </summary>
public static class BulletLook
{
    /// <summary>The default bullet's first frame, and the flying and burst animations of the sheets.</summary>
    public const string DefaultSpriteName = "bullet_0", FlyAnimation = "bullet_fly", BurstAnimation = "bullet_burst";

    /// <summary>The bullet sprite name of weapon <paramref name="weaponId"/>, or null when the shop lists no such weapon.</summary>
    public static string? WeaponSpriteName(Engine engine, int weaponId)
    {
        var weapons = Menus.ShopData.Of(engine).weapons;
        return weaponId >= 0 && weaponId < weapons.Count ? weapons[weaponId].bulletSprite : null;
    }

    /// <summary>The weapon's own bullet picture, or null when it has none (its bullet looks like the default).</summary>
    public static Sprite? WeaponSprite(AssetLibrary assets, int weaponId)
    {
        var name = WeaponSpriteName(Engine.Current, weaponId);
        return name is null || name == DefaultSpriteName ? null : assets.Sprite(name);
    }

    /// <summary>The default bullet's picture.</summary>
    public static Sprite? DefaultSprite(AssetLibrary assets) => assets.Sprite(DefaultSpriteName);

    /// <summary>The picture a bullet of weapon <paramref name="weaponId"/> shows: its own, else the default.</summary>
    public static Sprite? SpriteFor(AssetLibrary assets, int weaponId) => WeaponSprite(assets, weaponId) ?? DefaultSprite(assets);
}

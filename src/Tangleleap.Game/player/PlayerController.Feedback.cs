using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.World;

namespace Tangleleap.Player;

// The dust the feet raise.
public partial class PlayerController
{
    /// <summary>Falling at least this fast when the feet meet the ground raises dust (a hop or a walk does not).</summary>
    public const float LandingDustSpeed = 12f;

    /// <summary>Turning back while moving at least this fast on the ground raises dust: running, not walking.</summary>
    public const float TurnDustSpeed = 15f;

    // Fastest fall since the feet last left the ground, kept on the physics step.
    private float _airFallSpeed;

    /// <summary>Dust puffs the feet have raised in this character's life.</summary>
    public int DustPuffs { get; private set; }

    /// <summary>The point under the middle of the feet, in the world.</summary>
    public Vector3 FeetPoint
    {
        get
        {
            var p = Transform.Position;
            float sy = Transform.LocalScale.Y;
            return new Vector3(p.X, p.Y + (_box.Offset.Y - _box.Size.Y * 0.5f) * sy, p.Z);
        }
    }

    private void TrackFall(float vy)
    {
        if (feetContact == 0 && -vy > _airFallSpeed) _airFallSpeed = -vy;
    }

    private void LandingDust()
    {
        float speed = _airFallSpeed;
        _airFallSpeed = 0f;
        if (speed >= LandingDustSpeed && !isSwimming) RaiseDust(isFlipped());
    }

    private void TurnDust(float vx)
    {
        if (feetContact > 0 && !isSwimming && MathF.Abs(vx) >= TurnDustSpeed) RaiseDust(flipX: vx < 0f);
    }

    private void RaiseDust(bool flipX)
    {
        if (Effects.Dust(FeetPoint, flipX)) DustPuffs++;
    }
}

// The flash and the knock-back of a hit that costs a form.
public partial class PlayerController
{
    /// <summary>Sideways speed of the knock-back, away from what hit the character.</summary>
    public const float KnockBackSpeed = 10f;

    /// <summary>How long the knock-back holds the sideways speed, over the walk the player asks for.</summary>
    public const float KnockBackSeconds = 0.15f;

    /// <summary>The little hop the knock-back starts with.</summary>
    public const float KnockBackLift = 6f;

    /// <summary>The colour the character flashes when hit, fading back to its own in <see cref="HurtFlashSeconds"/>.</summary>
    public static readonly Color HurtFlash = new(1f, 0.3f, 0.3f, 1f);

    public const float HurtFlashSeconds = 0.2f;

    private readonly object _hurtTweenId = new();
    private float _knockBackTime;
    // The side of a hit waiting for the shrink's pause to end (0: none), and the side of the knock-back under way.
    private float _knockBackDir, _knockBackSide;

    /// <summary>Whether a knock-back is pushing the character now.</summary>
    public bool IsKnockedBack => _knockBackTime > 0f;

    /// <summary>
    /// Hurt by something at <paramref name="fromX"/>: the same as <see cref="DecreaseLife()"/>, and when the hit only
    /// costs a form the character is knocked away from that side once the shrink's pause is over.
    /// </summary>
    public void DecreaseLife(float fromX) => TakeHit(Transform.Position.X >= fromX ? 1f : -1f);

    // The side of a hit with no known source: from the front, so the character goes back the way it came.
    private float BackwardsDir => isFlipped() ? 1f : -1f;

    private void HurtFlashAndKnockBack(float dir)
    {
        _knockBackDir = dir;
        if (characterCustome is null || DataManager.ReduceFlashing) return;
        Tweens.KillById(_hurtTweenId);
        characterCustome.SetTint(HurtFlash);
        characterCustome.TintTo(Color.White, HurtFlashSeconds).SetId(_hurtTweenId);
    }

    // Called when the shrink's pause ends and the body moves again.
    private void StartKnockBack()
    {
        if (_knockBackDir == 0f || isDead) return;
        _knockBackTime = KnockBackSeconds;
        _knockBackSide = _knockBackDir;
        _knockBackDir = 0f;
        SetVelocity(_knockBackSide * KnockBackSpeed, KnockBackLift);
    }

    // On the physics step, after the walk: the knock-back's sideways speed wins while it lasts.
    private void KnockBackStep()
    {
        if (_knockBackTime <= 0f) return;
        _knockBackTime -= Engine.Time.FixedDeltaTime;
        if (isDead || _rigid.BodyType != RigidbodyType2D.Dynamic)
        {
            _knockBackTime = 0f;
            return;
        }
        SetVelocity(_knockBackSide * KnockBackSpeed, _rigid.Velocity.Y);
    }
}

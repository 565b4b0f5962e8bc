using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// A boss that waits on a perch and swoops along a dipping arc to a perch 21.875 to the left, and back: it turns to
/// face its way, waits <see cref="waitSeconds"/> (shortened by <see cref="EnemyBossAngryMovement"/> as it weakens),
/// then swoops in <see cref="swoopSeconds"/> with its cry. Paused-aware; every move stops when it dies.
/// </summary>
public class EnemyBoss6 : Component
{
    /// <summary>The arc's points relative to the perch: a dip of 10.9375 across 21.875 to the left.</summary>
    public static readonly Vector2[] Arc =
    {
        new(0f, 0f), new(-1.5625f, -3.125f), new(-3.125f, -6.25f), new(-6.25f, -9.375f), new(-10.9375f, -10.9375f),
        new(-15.625f, -9.375f), new(-18.75f, -6.25f), new(-20.3125f, -3.125f), new(-21.875f, 0f),
    };

    public bool started;
    public EnemyControllerBase? baseScript;
    public Vector3[] path1 = Array.Empty<Vector3>();
    public Vector3[] path2 = Array.Empty<Vector3>();
    public AudioClip? clip;
    public float waitSeconds = 4f;
    public float swoopSeconds = 2f;

    private bool _stopped;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        var p = Transform.Position;
        path1 = new Vector3[Arc.Length];
        path2 = new Vector3[Arc.Length];
        for (int i = 0; i < Arc.Length; i++)
        {
            path1[i] = new Vector3(p.X + Arc[i].X, p.Y + Arc[i].Y, 0f);
            path2[Arc.Length - 1 - i] = path1[i];
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || baseScript is null) return;
        if (baseScript.lifes <= 0)
        {
            if (_stopped) return;
            _stopped = true;
            Tweens.Kill(GameObject);
            CancelInvoke();
            return;
        }
        if (started || !baseScript.Started()) return;
        started = true;
        baseScript.Flip();
        moveLeft();
    }

    public void moveLeft()
    {
        baseScript?.Flip();
        Invoke(nameof(SwoopLeft), waitSeconds);
    }

    public void moveRight()
    {
        baseScript?.Flip();
        Invoke(nameof(SwoopRight), waitSeconds);
    }

    public void SwoopLeft() => Swoop(path1, moveRight);

    public void SwoopRight() => Swoop(path2, moveLeft);

    private void Swoop(Vector3[] path, Action then)
    {
        if (baseScript is null || baseScript.isDead()) return;
        PlaySound();
        Transform.PathTo(path, swoopSeconds).SetEase(Ease.Linear).OnComplete(then);
    }

    public void PlaySound()
    {
        if (baseScript is null || baseScript.IsNearCamera()) GameManager.Instance.MusicManager?.PlayClip(clip);
    }
}

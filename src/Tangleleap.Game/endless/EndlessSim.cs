using Tangleleap.Platform.Core;

namespace Tangleleap.Endless;

/// <summary>What happened in one step of an endless run, for the sounds and the look.</summary>
[Flags]
public enum EndlessEvents
{
    None = 0,
    Jumped = 1,
    Coin = 2,
    Stomp = 4,
    Died = 8,
    Pickup = 16,
    ShieldBroke = 32,
    SpeedUp = 64,
}

/// <summary>A thing of a course the character can take or meet once: a coin, an enemy, a pickup.</summary>
public enum EndlessItemKind { Coin, Enemy, Star }

/// <summary>
/// One endless run as plain numbers, stepped at the fixed physics step with the one control held or not: where the
/// character is, what it has taken, its score and whether it still lives. Nothing here touches the engine, so a run is
/// the same on every machine for the same seed and the same controls, and a copy (<see cref="Clone"/>) can look ahead.
/// </summary>
/// <remarks>Units are world units (one tile each); the character's position is the middle of its feet.</remarks>
public abstract class EndlessSim
{
    /// <summary>Seconds per step: the engine's fixed physics step.</summary>
    public const float Step = 0.02f;

    /// <summary>Width and height of the character's box (the small form of the level's character).</summary>
    public const float Width = 0.7f, Height = 1.57f;

    /// <summary>Score of one coin.</summary>
    public const int CoinScore = 10;

    public float X { get; protected set; }
    public float Y { get; protected set; }
    public float VelocityY { get; protected set; }
    public bool Alive { get; protected set; } = true;
    /// <summary>Seconds of play stepped so far.</summary>
    public float Time { get; protected set; }
    public int Steps { get; protected set; }
    public int Coins { get; protected set; }
    /// <summary>Score from things taken and beaten; the distance adds to it in <see cref="Score"/>.</summary>
    public int Bonus { get; protected set; }
    /// <summary>Why the run ended ("" while it goes on).</summary>
    public string Cause { get; protected set; } = "";
    /// <summary>What the last step did.</summary>
    public EndlessEvents Events { get; protected set; }

    protected EndlessSim(float startX)
    {
        StartX = startX;
        X = startX;
    }

    /// <summary>Where the run started.</summary>
    public float StartX { get; }

    /// <summary>Units run since the start.</summary>
    public float Distance => X - StartX;

    /// <summary>The difficulty step the run is on now (0 first).</summary>
    public abstract int Level { get; }

    /// <summary>Whole units of distance plus the bonus.</summary>
    public int Score => (int)MathF.Floor(Distance) + Bonus;

    // Ids of the items taken or beaten; only items near the character can still be met, so the list stays short.
    private List<int> _gone = new();

    protected bool IsGone(int id)
    {
        for (int i = 0; i < _gone.Count; i++) if (_gone[i] == id) return true;
        return false;
    }

    protected void MarkGone(int id)
    {
        _gone.Add(id);
        if (_gone.Count > 64) _gone.RemoveAt(0);
    }

    /// <summary>Whether the item <paramref name="id"/> was taken or beaten in this run.</summary>
    public bool Gone(int id) => IsGone(id);

    /// <summary>One fixed step with the control held (<paramref name="held"/>) or not.</summary>
    public void Advance(bool held)
    {
        Events = EndlessEvents.None;
        if (!Alive) return;
        int before = Level;
        StepOnce(held);
        Time += Step;
        Steps++;
        if (Alive && Level != before) Events |= EndlessEvents.SpeedUp;
    }

    protected abstract void StepOnce(bool held);

    protected void Die(string cause)
    {
        Alive = false;
        Cause = cause;
        Events |= EndlessEvents.Died;
    }

    /// <summary>A copy that goes on on its own (the course is shared: it only grows, the same for every copy).</summary>
    public EndlessSim Clone()
    {
        var copy = (EndlessSim)MemberwiseClone();
        copy._gone = new List<int>(_gone);
        return copy;
    }

    /// <summary>Drops what lies far behind the character from the course (the view keeps what it shows).</summary>
    public abstract void Forget(float behindX);

    /// <summary>A seed for a run, drawn from the game's random source.</summary>
    public static ulong DrawSeed(Rng random) => ((ulong)random.NextUInt() << 32) | random.NextUInt();

    protected static bool Overlap(float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1) =>
        ax0 < bx1 && bx0 < ax1 && ay0 < by1 && by0 < ay1;
}

/// <summary>A coin, enemy or pickup placed on a course.</summary>
public sealed class EndlessItem
{
    public int Id;
    public EndlessItemKind Kind;
    public float X, Y;
    /// <summary>An enemy walks to and fro between these x (its middle), starting at <see cref="X"/>.</summary>
    public float MinX, MaxX;
    public float Speed;

    /// <summary>Where a walking enemy's middle is at <paramref name="time"/> seconds into the run.</summary>
    public float XAt(float time)
    {
        float range = MaxX - MinX;
        if (range <= 0f || Speed <= 0f) return X;
        // A triangle wave from X leftwards, back at the right end, and so on.
        float travelled = (MaxX - X) + time * Speed;
        float p = travelled % (2f * range);
        return p <= range ? MaxX - p : MinX + (p - range);
    }

    /// <summary>Whether a walking enemy faces right at <paramref name="time"/>.</summary>
    public bool FacesRightAt(float time)
    {
        float range = MaxX - MinX;
        if (range <= 0f || Speed <= 0f) return false;
        float p = ((MaxX - X) + time * Speed) % (2f * range);
        return p > range;
    }
}

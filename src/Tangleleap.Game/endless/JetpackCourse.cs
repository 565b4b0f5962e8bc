using Tangleleap.Platform.Core;

namespace Tangleleap.Endless;

/// <summary>A wall of "JetpackFly": solid from the floor to the ceiling at <see cref="X"/> (its left side) except the opening between <see cref="GapBottom"/> and <see cref="GapTop"/>.</summary>
public readonly record struct JetpackWall(int Id, float X, float GapBottom, float GapTop);

/// <summary>
/// The obstacles of "JetpackFly", made ahead of the flyer from a seed: walls with an opening, coins along the way
/// through them, and now and then a star that shields from one wall. The openings get smaller with distance, and each
/// one lies no further up or down from the last than the flyer can climb or drop in the time between them, so the
/// course can always be flown.
/// </summary>
public sealed class JetpackCourse : EndlessCourse<JetpackWall>
{
    /// <summary>The opening's height at each step of difficulty.</summary>
    public static readonly float[] Openings = { 8f, 7f, 6.2f, 5.5f, 5f, 4.5f };

    /// <summary>Flying speed at each step, units per second.</summary>
    public static readonly float[] Speeds = { 9f, 9.5f, 10f, 10.5f, 11f, 11.5f };

    /// <summary>Units of distance per step.</summary>
    public const float StepLength = 200f;

    /// <summary>The floor the flyer runs on and the ceiling it cannot rise past.</summary>
    public const float Floor = -8f, Ceiling = 8.5f;

    /// <summary>Rise and fall acceleration, units per second squared, and the top vertical speed.</summary>
    public const float Lift = 38f, Fall = 38f, MaxClimb = 11f;

    public const float WallWidth = 2f;
    public const float CoinSize = 0.8f, StarSize = 1f;

    /// <summary>Where the first wall stands.</summary>
    public const float FirstWall = 30f;

    /// <summary>The share of what the flyer can climb or drop between two walls that the openings may differ by.</summary>
    public const float ClimbShare = 0.45f;

    private float _lastMiddle;

    public JetpackCourse(ulong seed, int startStep = 0) : base(seed, startStep, Openings.Length, StepLength)
    {
        MadeTo = FirstWall;
        _lastMiddle = (Floor + Ceiling) / 2f;
        for (float cx = 10f; cx < FirstWall - 4f; cx += 1.5f) AddItem(EndlessItemKind.Coin, cx, _lastMiddle);
    }

    /// <summary>A course of exactly these walls and items, made no further (small courses for tests and trials).</summary>
    public static JetpackCourse Fixed(IEnumerable<JetpackWall> walls, IEnumerable<EndlessItem> items)
    {
        var c = new JetpackCourse(0);
        c.UseOnly(walls, items);
        return c;
    }

    /// <summary>The walls, left to right.</summary>
    public List<JetpackWall> Walls => Pieces;

    protected override float EndOf(JetpackWall piece) => piece.X + WallWidth;

    public float SpeedAt(float x) => Speeds[StepAt(x)];

    /// <summary>How far up or down the flyer can get in <paramref name="seconds"/> from standing still.</summary>
    public static float ReachIn(float seconds)
    {
        float accelTime = MaxClimb / Lift;
        if (seconds <= accelTime) return 0.5f * Lift * seconds * seconds;
        return 0.5f * Lift * accelTime * accelTime + MaxClimb * (seconds - accelTime);
    }

    protected override void MakeMore()
    {
        float x = MadeTo;
        int step = StepAt(x);
        float speed = Speeds[step];
        float opening = Openings[step];
        float spacing = 10f + Random.Value * 4f;
        // The time between the last wall's far side and this one's near side.
        float between = Math.Max(0.1f, (spacing - WallWidth) / speed);
        float maxShift = ClimbShare * ReachIn(between);
        float lo = Floor + opening / 2f + 0.3f, hi = Ceiling - opening / 2f - 0.3f;
        float min = Math.Max(lo, _lastMiddle - maxShift), max = Math.Min(hi, _lastMiddle + maxShift);
        // A smaller opening than the last one may leave the old middle just outside the new range: the nearest end then.
        if (max < min) max = min;
        float middle = min + Random.Value * (max - min);

        float wallX = x + spacing;
        var wall = new JetpackWall(NextId(), wallX, middle - opening / 2f, middle + opening / 2f);
        Walls.Add(wall);

        // Coins on the straight way from the last opening to this one, or a star in the opening.
        int roll = Random.Range(0, 100);
        if (roll < 8)
            AddItem(EndlessItemKind.Star, wallX + WallWidth / 2f, middle);
        else if (roll < 60)
        {
            float from = x + 2f, to = wallX - 1f;
            for (float cx = from; cx <= to; cx += 1.2f)
            {
                float u = (cx - x) / (wallX - x);
                AddItem(EndlessItemKind.Coin, cx, _lastMiddle + (middle - _lastMiddle) * u);
            }
        }
        _lastMiddle = middle;
        MadeTo = wallX + WallWidth;
    }
}

/// <summary>
/// The flyer of "JetpackFly": flies right on its own; holding the control fires the jetpack and it rises, letting go
/// it falls. It runs along the floor and bumps its head on the ceiling without harm; a wall ends the run unless a star
/// shields it, which breaks that wall.
/// </summary>
public sealed class JetpackSim : EndlessSim
{
    /// <summary>Score for each wall flown through.</summary>
    public const int WallScore = 20;

    /// <summary>Seconds a star shields.</summary>
    public const float ShieldSeconds = 8f;

    private int _lastWallPassed;

    public JetpackSim(JetpackCourse course, float startX = 2f) : base(startX)
    {
        Course = course;
        Y = JetpackCourse.Floor;
        course.MakeTo(X + 60f);
    }

    public JetpackCourse Course { get; }

    /// <summary>Seconds of shield left (0: none).</summary>
    public float Shield { get; private set; }
    /// <summary>Whether the jetpack fires this step.</summary>
    public bool Thrusting { get; private set; }
    public bool OnFloor => Y <= JetpackCourse.Floor + 1e-4f;
    public int WallsPassed { get; private set; }
    public float Speed => Course.SpeedAt(X);
    public override int Level => Course.StepAt(X);

    public override void Forget(float behindX) => Course.Forget(behindX);

    protected override void StepOnce(bool held)
    {
        const float dt = Step;
        Course.MakeTo(X + 60f);
        Thrusting = held;
        VelocityY += (held ? JetpackCourse.Lift : -JetpackCourse.Fall) * dt;
        VelocityY = Math.Clamp(VelocityY, -JetpackCourse.MaxClimb, JetpackCourse.MaxClimb);
        X += Speed * dt;
        Y += VelocityY * dt;
        if (Y < JetpackCourse.Floor)
        {
            Y = JetpackCourse.Floor;
            VelocityY = 0f;
        }
        if (Y + Height > JetpackCourse.Ceiling)
        {
            Y = JetpackCourse.Ceiling - Height;
            VelocityY = Math.Min(0f, VelocityY);
        }
        if (Shield > 0f) Shield = Math.Max(0f, Shield - dt);

        float half = Width / 2f;
        var walls = Course.Walls;
        for (int i = 0; i < walls.Count; i++)
        {
            var w = walls[i];
            if (IsGone(w.Id)) continue;
            if (X - half >= w.X + JetpackCourse.WallWidth)
            {
                if (w.Id > _lastWallPassed)
                {
                    _lastWallPassed = w.Id;
                    WallsPassed++;
                    Bonus += WallScore;
                }
                continue;
            }
            if (X + half <= w.X) continue;
            bool inOpening = Y >= w.GapBottom && Y + Height <= w.GapTop;
            if (inOpening) continue;
            if (Shield > 0f)
            {
                Shield = 0f;
                MarkGone(w.Id);
                Events |= EndlessEvents.ShieldBroke;
                continue;
            }
            Die("wall");
            return;
        }

        var items = Course.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (IsGone(it.Id)) continue;
            float c = (it.Kind == EndlessItemKind.Star ? JetpackCourse.StarSize : JetpackCourse.CoinSize) / 2f;
            if (!Overlap(X - half, Y, X + half, Y + Height, it.X - c, it.Y - c, it.X + c, it.Y + c)) continue;
            MarkGone(it.Id);
            if (it.Kind == EndlessItemKind.Star)
            {
                Shield = ShieldSeconds;
                Events |= EndlessEvents.Pickup;
            }
            else
            {
                Coins++;
                Bonus += CoinScore;
                Events |= EndlessEvents.Coin;
            }
        }
    }
}

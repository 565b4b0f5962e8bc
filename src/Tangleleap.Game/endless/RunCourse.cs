using Tangleleap.Platform.Core;

namespace Tangleleap.Endless;

/// <summary>A stretch of solid ground of the run: from <see cref="X0"/> to <see cref="X1"/>, its top at <see cref="Top"/>, solid all the way down.</summary>
public readonly record struct RunGround(int Id, float X0, float X1, float Top);

/// <summary>
/// The ground of "EndlessRun", made ahead of the runner from a seed: stretches of ground at different heights with
/// gaps between them, steps up and down, coins, and enemies walking to and fro. Every stretch is made for the speed
/// the runner will have there, so each gap is well within a jump at that speed and each step up within a jump's
/// height: the course can always be run.
/// </summary>
public sealed class RunCourse : EndlessCourse<RunGround>
{
    /// <summary>Run speed of each speed step, units per second.</summary>
    public static readonly float[] Speeds = { 8f, 10f, 12f, 14f, 16f, 18f };

    /// <summary>Units of distance per speed step.</summary>
    public const float StepLength = 300f;

    /// <summary>Gravity and the jump's starting speed, units per second (squared); a held jump rises to about 3.3.</summary>
    public const float Gravity = 55f, JumpSpeed = 19f;

    /// <summary>Highest and lowest top of the ground.</summary>
    public const int HighestTop = -2, LowestTop = -6;

    /// <summary>Where the first stretch ends: the runner starts on flat ground with nothing in the way.</summary>
    public const int SafeStart = 24;

    /// <summary>The share of a held jump's reach that a gap may take at most.</summary>
    public const float GapShare = 0.5f;

    public const float EnemyWidth = 0.9f, EnemyHeight = 0.8f, EnemyWalkSpeed = 1.5f;
    public const float CoinSize = 0.8f;

    /// <summary>Seconds of running an enemy keeps away from either end of its stretch.</summary>
    public const float EnemyMarginSeconds = 0.45f;

    private int _top;

    public RunCourse(ulong seed, int startStep = 0) : base(seed, startStep, Speeds.Length, StepLength)
    {
        _top = -4;
        AddGround(-20, SafeStart, _top);
        AddCoinRow(12, SafeStart - 4, _top + 1.2f);
        MadeTo = SafeStart;
    }

    /// <summary>A course of exactly this ground and these items, made no further (small courses for tests and trials).</summary>
    public static RunCourse Fixed(IEnumerable<RunGround> ground, IEnumerable<EndlessItem> items)
    {
        var c = new RunCourse(0);
        c.UseOnly(ground, items);
        return c;
    }

    /// <summary>The stretches of ground, left to right.</summary>
    public List<RunGround> Ground => Pieces;

    protected override float EndOf(RunGround piece) => piece.X1;

    public float SpeedAt(float x) => Speeds[StepAt(x)];

    /// <summary>The time a held jump spends in the air over flat ground.</summary>
    public static float AirTime => 2f * JumpSpeed / Gravity;

    /// <summary>The widest gap made at <paramref name="speed"/>.</summary>
    public static int MaxGap(float speed) => Math.Max(2, (int)MathF.Floor(speed * AirTime * GapShare));

    protected override void MakeMore()
    {
        float x = MadeTo;
        float speed = SpeedAt(x);
        int step = StepAt(x);

        // What lies between the last stretch and this one: a gap, a step up, a step down, or both down and a gap.
        int roll = Random.Range(0, 100);
        int gap = 0;
        int top = _top;
        if (roll < 45) gap = Random.Range(2, MaxGap(speed) + 1);
        else if (roll < 65) top = Math.Min(HighestTop, _top + Random.Range(1, 3));
        else if (roll < 85)
        {
            top = Math.Max(LowestTop, _top - Random.Range(1, 4));
            if (Random.Range(0, 2) == 0) gap = Random.Range(2, MaxGap(speed) + 1);
        }
        // A step up right after a gap is not made: the gap alone.
        if (gap > 0 && top > _top) top = _top;

        if (gap > 0)
        {
            // Coins over the gap follow the jump's arc.
            if (Random.Range(0, 3) == 0) AddCoinArc(x, x + gap, Math.Max(_top, top));
        }
        float x0 = x + gap;
        // Longer stretches at higher speeds, so there is time to see what comes.
        int length = Random.Range(6, 13) + (int)(speed * 0.6f);
        float x1 = x0 + length;
        if (gap == 0 && top == _top && Ground.Count > 0)
        {
            // Level with the last stretch and no gap between: one longer stretch, drawn without a seam.
            var last = Ground[^1];
            Ground[^1] = new RunGround(NextId(), last.X0, x1, top);
        }
        else AddGround(x0, x1, top);
        _top = top;

        int enemyChance = 20 + 10 * step;
        if (length >= 9 && Random.Range(0, 100) < enemyChance)
        {
            // Walks the middle of the stretch, away from its edges by half a second's run, so a landing after a gap
            // leaves time for the next jump.
            float margin = Math.Max(3.5f, speed * EnemyMarginSeconds);
            float min = x0 + margin, max = x1 - margin;
            if (max > min)
            {
                float start = min + Random.Value * (max - min);
                Items.Add(new EndlessItem { Id = NextId(), Kind = EndlessItemKind.Enemy, X = start, Y = top, MinX = min, MaxX = max, Speed = EnemyWalkSpeed });
            }
        }
        else if (Random.Range(0, 2) == 0)
        {
            AddCoinRow(x0 + 2f, x1 - 2f, top + (Random.Range(0, 2) == 0 ? 1.2f : 3f));
        }
        MadeTo = x1;
    }

    private void AddGround(float x0, float x1, int top) => Ground.Add(new RunGround(NextId(), x0, x1, top));

    private void AddCoinRow(float from, float to, float y)
    {
        for (float cx = from; cx <= to; cx += 1.5f)
            AddItem(EndlessItemKind.Coin, cx, y);
    }

    private void AddCoinArc(float from, float to, float baseTop)
    {
        float mid = (from + to) / 2f, half = Math.Max(1f, (to - from) / 2f);
        for (float cx = from - 0.5f; cx <= to + 0.5f; cx += 1f)
        {
            float u = (cx - mid) / (half + 1f);
            AddItem(EndlessItemKind.Coin, cx, baseTop + 1.5f + 1.6f * (1f - u * u));
        }
    }
}

/// <summary>
/// The runner of "EndlessRun": runs right on its own at the speed of its speed step; the control jumps (held, it
/// jumps higher, and held on landing it jumps again), a landing on an enemy stomps it and bounces, running into the side of a step, into an enemy or
/// falling into a gap ends the run.
/// </summary>
public sealed class RunSim : EndlessSim
{
    /// <summary>Score of a stomped enemy.</summary>
    public const int StompScore = 50;

    /// <summary>Extra fall pull while rising without the control held: a tap is a low hop.</summary>
    public const float LowJumpPull = 2.4f;

    /// <summary>Seconds after leaving an edge in which a jump still counts, and before landing in which a press is kept.</summary>
    public const float Grace = 0.08f;

    public const float BounceSpeed = 14f, HeldBounceSpeed = 18f;
    public const float KillY = -12f;

    private bool _grounded = true;
    private bool _wasHeld;
    private float _sinceGround;
    private float _jumpBuffer;
    private bool _jumping;

    public RunSim(RunCourse course, float startX = 2f) : base(startX)
    {
        Course = course;
        Y = course.Ground[0].Top;
        course.MakeTo(X + 80f);
    }

    public RunCourse Course { get; }

    public bool Grounded => _grounded;
    /// <summary>Enemies stomped in this run.</summary>
    public int Stomps { get; private set; }
    public float Speed => Course.SpeedAt(X);
    public override int Level => Course.StepAt(X);

    public override void Forget(float behindX) => Course.Forget(behindX);

    protected override void StepOnce(bool held)
    {
        const float dt = Step;
        Course.MakeTo(X + 80f);
        bool pressed = held && !_wasHeld;
        _wasHeld = held;
        // A press shortly before landing is kept; the control held on the ground jumps again at once.
        if (pressed || held) _jumpBuffer = Grace;
        else _jumpBuffer = Math.Max(0f, _jumpBuffer - dt);

        if (_grounded) _sinceGround = 0f;
        else _sinceGround += dt;
        if (_jumpBuffer > 0f && !_jumping && (_grounded || _sinceGround <= Grace))
        {
            VelocityY = RunCourse.JumpSpeed;
            _grounded = false;
            _jumping = true;
            _jumpBuffer = 0f;
            Events |= EndlessEvents.Jumped;
        }

        float pull = RunCourse.Gravity * (VelocityY > 0f && !held ? LowJumpPull : 1f);
        float oldX = X, oldY = Y;
        X += Speed * dt;
        if (!_grounded)
        {
            VelocityY -= pull * dt;
            Y += VelocityY * dt;
        }

        MeetGround(oldX, oldY);
        if (!Alive) return;
        MeetItems(oldY, held);
        if (Alive && Y < KillY) Die("fell");
    }

    private void MeetGround(float oldX, float oldY)
    {
        float half = Width / 2f;
        bool supported = false;
        var ground = Course.Ground;
        for (int i = 0; i < ground.Count; i++)
        {
            var g = ground[i];
            if (X + half <= g.X0 || X - half >= g.X1) continue;
            if (Y >= g.Top - 1e-4f)
            {
                if (_grounded && Y <= g.Top + 1e-4f) supported = true;
                continue;
            }
            // Below this ground's top: landed on it if the feet were above it before the step, else ran into its side.
            if (oldY >= g.Top - 1e-4f && VelocityY <= 0f)
            {
                Y = g.Top;
                VelocityY = 0f;
                _grounded = true;
                _jumping = false;
                supported = true;
                continue;
            }
            if (oldX + half <= g.X0 + 1e-4f)
            {
                // Into the face of a step while running, or into the far side of a gap while falling.
                Die(Y < g.Top - 1f ? "fell" : "crashed");
                return;
            }
        }
        if (_grounded && !supported)
        {
            _grounded = false;
            VelocityY = 0f;
        }
    }

    private void MeetItems(float oldY, bool held)
    {
        float half = Width / 2f;
        var items = Course.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (IsGone(it.Id)) continue;
            if (it.Kind == EndlessItemKind.Coin)
            {
                float c = RunCourse.CoinSize / 2f;
                if (!Overlap(X - half, Y, X + half, Y + Height, it.X - c, it.Y - c, it.X + c, it.Y + c)) continue;
                MarkGone(it.Id);
                Coins++;
                Bonus += CoinScore;
                Events |= EndlessEvents.Coin;
                continue;
            }
            float ex = it.XAt(Time), eh = RunCourse.EnemyWidth / 2f;
            if (!Overlap(X - half, Y, X + half, Y + Height, ex - eh, it.Y, ex + eh, it.Y + RunCourse.EnemyHeight)) continue;
            // From above while falling: a stomp. Otherwise the enemy wins.
            if (VelocityY < 0f && oldY >= it.Y + RunCourse.EnemyHeight * 0.5f)
            {
                MarkGone(it.Id);
                Stomps++;
                Bonus += StompScore;
                VelocityY = held ? HeldBounceSpeed : BounceSpeed;
                _grounded = false;
                _jumping = true;
                Events |= EndlessEvents.Stomp;
                continue;
            }
            Die("enemy");
            return;
        }
    }
}

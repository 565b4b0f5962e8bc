using Tangleleap.Platform.Core;

namespace Tangleleap.Endless;

/// <summary>
/// What the endless courses share: the seeded random source they are made from, the solid pieces (ground or walls)
/// and the items along them, made ahead on demand in one fixed order (so a course from a seed is the same however
/// far ahead it is asked for), the difficulty step by distance, and forgetting what lies behind.
/// </summary>
/// <typeparam name="TPiece">A solid piece of the course.</typeparam>
public abstract class EndlessCourse<TPiece> where TPiece : struct
{
    private readonly int _stepCount;
    private readonly float _stepLength;
    private int _nextId = 1;

    protected EndlessCourse(ulong seed, int startStep, int stepCount, float stepLength)
    {
        Random = new Rng(seed);
        _stepCount = stepCount;
        _stepLength = stepLength;
        StartStep = Math.Clamp(startStep, 0, stepCount - 1);
    }

    protected Rng Random { get; }
    /// <summary>How far the course is made.</summary>
    protected float MadeTo { get; set; }
    /// <summary>The step of difficulty at the start.</summary>
    public int StartStep { get; }

    /// <summary>The solid pieces, left to right.</summary>
    protected List<TPiece> Pieces { get; } = new();
    public List<EndlessItem> Items { get; } = new();

    /// <summary>The step of difficulty at <paramref name="x"/> units from the start.</summary>
    public int StepAt(float x) => Math.Min(_stepCount - 1, StartStep + (int)MathF.Floor(Math.Max(0f, x) / _stepLength));

    /// <summary>Makes the course at least as far as <paramref name="x"/>.</summary>
    public void MakeTo(float x)
    {
        while (MadeTo < x) MakeMore();
    }

    /// <summary>Makes the next stretch and moves <see cref="MadeTo"/> past it.</summary>
    protected abstract void MakeMore();

    /// <summary>The right end of a piece.</summary>
    protected abstract float EndOf(TPiece piece);

    /// <summary>Drops pieces and items that end before <paramref name="x"/>; in place, as it runs every physics step.</summary>
    public void Forget(float x)
    {
        int kept = 0;
        for (int i = 0; i < Pieces.Count; i++)
            if (EndOf(Pieces[i]) >= x) Pieces[kept++] = Pieces[i];
        Pieces.RemoveRange(kept, Pieces.Count - kept);
        kept = 0;
        for (int i = 0; i < Items.Count; i++)
        {
            var it = Items[i];
            if ((it.Kind == EndlessItemKind.Enemy ? it.MaxX : it.X) + 2f >= x) Items[kept++] = it;
        }
        Items.RemoveRange(kept, Items.Count - kept);
    }

    /// <summary>Replaces the course with exactly these pieces and items, made no further (small courses for tests and trials).</summary>
    protected void UseOnly(IEnumerable<TPiece> pieces, IEnumerable<EndlessItem> items)
    {
        Pieces.Clear();
        Items.Clear();
        Pieces.AddRange(pieces);
        Items.AddRange(items);
        MadeTo = float.PositiveInfinity;
    }

    protected int NextId() => _nextId++;

    protected void AddItem(EndlessItemKind kind, float x, float y) =>
        Items.Add(new EndlessItem { Id = NextId(), Kind = kind, X = x, Y = y });
}

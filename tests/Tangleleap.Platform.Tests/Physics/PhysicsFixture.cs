using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>Builds small physics scenes on a fresh engine.</summary>
internal static class PhysicsFixture
{
    public const float Step = PhysicsSettings.FixedStep;

    public static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>A box collider on a new object; with a body unless <paramref name="type"/> is null.</summary>
    public static BoxCollider2D Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? type = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(position, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        if (type is { } t)
        {
            var rb = go.AddComponent<Rigidbody2D>();
            rb.BodyType = t;
            rb.FreezeRotation = true;
        }
        return box;
    }

    /// <summary>A row of adjacent 1-unit static boxes whose top surface is at y = 0.</summary>
    public static void Ground(float fromX, int count, float top = 0f)
    {
        for (int i = 0; i < count; i++) Box($"ground{i}", new Vector2(fromX + i + 0.5f, top - 0.5f), Vector2.One);
    }

    /// <summary>Runs whole physics steps.</summary>
    public static void Steps(this Engine engine, int steps)
    {
        for (int i = 0; i < steps; i++) engine.Tick(Step);
    }

    public static Rigidbody2D Body(this Collider2D c) => c.GetComponent<Rigidbody2D>()!;

    public static Vector2 Pos(this Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);
}

/// <summary>Writes every contact callback of its object as "Kind:other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Events = new();
    public readonly List<Collision2D> Collisions = new();
    public Vector2 LastNormal;
    public Action<Collider2D>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter2D(Collider2D other) { Events.Add("TriggerEnter:" + other.Name); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("TriggerStay:" + other.Name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("TriggerExit:" + other.Name);
    protected internal override void OnCollisionEnter2D(Collision2D c) { Events.Add("CollisionEnter:" + c.GameObject.Name); LastNormal = c.Normal; OnEnter?.Invoke(c.Collider); }
    protected internal override void OnCollisionStay2D(Collision2D c) { Events.Add("CollisionStay:" + c.GameObject.Name); LastNormal = c.Normal; }
    protected internal override void OnCollisionExit2D(Collision2D c) => Events.Add("CollisionExit:" + c.GameObject.Name);

    /// <summary>The events with runs of the same stay collapsed, e.g. Enter, Stay, Exit.</summary>
    public List<string> Collapsed()
    {
        var result = new List<string>();
        foreach (var e in Events)
            if (result.Count == 0 || result[^1] != e || !e.Contains("Stay")) result.Add(e);
        return result;
    }
}

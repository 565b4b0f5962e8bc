using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.World;

/// <summary>
/// Parallax: after every frame it moves its scrolling pictures and its drifting objects by how far the camera moved,
/// each at its own speed.
/// </summary>
public class BackgroundMovingController : Component
{
    public List<BaseBackgroundMoving> bgs = new();
    public List<ObjectMoveWithBackground> obj = new();
    public Camera? mainCam;
    public Vector2 currentPos;
    public Vector2 distance;

    protected override void Start()
    {
        mainCam ??= Camera.Main;
        if (mainCam is not null) currentPos = CameraAt(mainCam);
    }

    protected override void LateUpdate()
    {
        if (mainCam is null) return;
        var at = CameraAt(mainCam);
        distance = at - currentPos;
        currentPos = at;
        if (distance == Vector2.Zero) return;
        foreach (var b in bgs) b?.Move(distance.X, distance.Y);
        foreach (var o in obj) o?.Move(distance.X, distance.Y);
    }

    private static Vector2 CameraAt(Camera cam)
    {
        var p = cam.Transform.Position;
        return new Vector2(p.X, p.Y);
    }
}

/// <summary>A picture whose texture scrolls sideways as the camera moves: it wraps round, so it never runs out.</summary>
/// <remarks>The texture offset is that of its UI image (<see cref="UIImage.UvOffset"/>): sprite renderers draw
/// their sprite whole and have none.</remarks>
public class BaseBackgroundMoving : Component
{
    /// <summary>The picture whose texture scrolls; its own UI image when not set.</summary>
    public UIImage? mat;
    /// <summary>The texture offset, in texture widths.</summary>
    public Vector2 offset;
    /// <summary>Texture widths per unit the camera moves.</summary>
    public float speed;

    protected override void Awake()
    {
        mat ??= GetComponent<UIImage>();
        if (mat is not null) offset = mat.UvOffset;
    }

    public void Move(float dx, float dy)
    {
        float x = dx * speed + offset.X;
        x -= MathF.Floor(x);
        offset.X = Math.Clamp(x, 0f, 1f);
        if (mat is not null) mat.UvOffset = new Vector2(offset.X, offset.Y);
    }
}

/// <summary>An object that drifts with the camera at a fraction of its speed (0: stays where it is, 1: keeps up with it).</summary>
public class ObjectMoveWithBackground : Component
{
    public float speed;

    public void Move(float dx, float dy) => Transform.Position += new Vector3(dx * speed, dy * speed, 0f);
}

/// <summary>A picture whose texture keeps scrolling at a steady speed, in real time: it goes on while the game is paused.</summary>
public class ImageMaterialMoving : Component
{
    /// <summary>The picture; its own UI image when not set.</summary>
    public UIImage? material;
    /// <summary>Texture widths and heights per second.</summary>
    public Vector2 speedMove;
    public Vector2 offset;

    protected override void Awake() => material ??= GetComponent<UIImage>();

    protected override void Update()
    {
        offset += speedMove * Time.UnscaledDeltaTime;
        // Whole turns change nothing on screen; dropping them keeps the number small over a long session.
        offset -= new Vector2(MathF.Floor(offset.X), MathF.Floor(offset.Y));
        if (material is not null) material.UvOffset = offset;
    }
}

/// <summary>Spins its object steadily: <see cref="speedRotate"/> degrees per second about each axis.</summary>
/// <remarks>The world is flat: the turn about z turns the picture, and turns about x and y show as the picture
/// narrowing and widening (its height and width times the cosine of the angle), as a card turning would.</remarks>
public class AutoRotate : Component
{
    public Vector3 speedRotate;
    public Vector3 angles;
    private Vector3 _scale;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        angles = new Vector3(0f, 0f, Transform.LocalRotation);
    }

    protected override void Update()
    {
        angles += speedRotate * Time.DeltaTime;
        angles = new Vector3(angles.X % 360f, angles.Y % 360f, angles.Z % 360f);
        Decoration.Turn(Transform, _scale, angles);
    }
}

/// <summary>Turns its object about the vertical axis at 100 degrees per second (a coin or a gem showing its sides).</summary>
public class Rotate : Component
{
    public const float DegreesPerSecond = 100f;

    public Vector3 angle;
    private Vector3 _scale;

    protected override void Awake()
    {
        _scale = Transform.LocalScale;
        angle = new Vector3(0f, 0f, Transform.LocalRotation);
    }

    protected override void Update()
    {
        angle.Y = (angle.Y + DegreesPerSecond * Time.DeltaTime) % 360f;
        Decoration.Turn(Transform, _scale, angle);
    }
}

/// <summary>
/// A sparkle of a menu: hidden at first, it appears after a random moment of up to a second and plays its
/// "Menu_Effect" animation at a random speed, so that the sparkles of one screen do not blink together.
/// </summary>
public class MenuEffect : Component
{
    public const string Clip = "Menu_Effect";

    public SpriteRenderer? image;
    public Animator? animator;

    protected override void Start()
    {
        image ??= GetComponent<SpriteRenderer>();
        animator ??= GetComponent<Animator>();
        if (image is not null) image.Enabled = false;
        Invoke(nameof(Show), Engine.Random.Range(0f, 1f));
    }

    public void Show()
    {
        if (image is not null) image.Enabled = true;
        if (animator is null) return;
        animator.Speed = Engine.Random.Range(0.1f, 0.3f);
        if (animator.StateNames.Contains(Clip)) animator.Play(Clip);
    }
}

/// <summary>An object an animation event or a button can switch off.</summary>
public class BaseObject : Component
{
    public void Disable() => GameObject.SetActive(false);
}

internal static class Decoration
{
    /// <summary>Shows a turn about three axes on a flat picture (see <see cref="AutoRotate"/>).</summary>
    public static void Turn(Transform t, Vector3 scale, Vector3 degrees)
    {
        const float ToRadians = MathF.PI / 180f;
        t.LocalRotation = degrees.Z;
        t.LocalScale = new Vector3(scale.X * MathF.Cos(degrees.Y * ToRadians), scale.Y * MathF.Cos(degrees.X * ToRadians), scale.Z);
    }
}

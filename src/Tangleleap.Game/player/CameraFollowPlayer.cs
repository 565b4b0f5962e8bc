using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.CameraRig;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Player;

/// <summary>
/// On the main camera, next to its <see cref="Camera"/> and <see cref="CameraRig"/>: tells the rig what to follow,
/// keeps the view's width in <see cref="GameManager.cameraWidth"/>, sets the rig's left and right boundaries from the
/// level bounds, zooms in for a bonus area narrower than the view and out for the boss arena. With
/// <see cref="isActive"/> and <see cref="followObject"/> set it also follows the character by itself.
/// </summary>
/// <remarks>
/// <para>The view scrolls sideways only. Its height is decided in one place, <see cref="ViewCentreY"/>, for every
/// view: the normal and the bonus views keep their bottom edge where the normal view has it (world y −12, the map's
/// top edge minus the normal view's height), so a bonus area's floor stays in sight however far the camera zooms in;
/// the boss view sits at y −0.5. Each switch of view places the camera there before the rig resets, and the rig
/// never follows the character up and down (a balloon ride ends 14 units up while the clouds floor is far
/// below): at creation this component switches the rig's vertical follow off and sets its bottom boundary to the
/// level's floor (y −14), which the boss view raises by 3.</para>
/// <para>
/// Scene wiring: <see cref="proCam2D"/> (found on the object when not set), <see cref="background1"/> and
/// <see cref="background2"/> (the two background layers scaled with the zoom; optional). The scene's start
/// half-height is expected to be <see cref="GameConst.CAM_SIZE"/>.</para>
/// </remarks>
public class CameraFollowPlayer : Component
{
    public CameraRig? proCam2D;
    public GameObject? followedObject;
    public GameObject? background1;
    public GameObject? background2;
    public bool followObject;
    public bool isActive;

    public float aspect;
    public float orthographicSize;
    public float screenWidth;
    public float screenHeight;
    public float lastXPos;

    /// <summary>How much the bottom boundary rises in the boss view.</summary>
    public const float BossBottomRise = 3f;
    /// <summary>Height of the boss view's centre.</summary>
    public const float BossViewY = -0.5f;
    /// <summary>Where the bottom edge of the normal and bonus views sits: the map's top edge (y = 12) less the normal view's height.</summary>
    public const float ViewBottom = -GameConst.CAM_SIZE;
    /// <summary>The rig's bottom boundary outside the boss view: the map's bottom edge (the kill floor), which no view goes below.</summary>
    public const float LevelFloor = -14f;

    private Camera _camera = null!;
    private bool _bossView;

    public Camera Camera => _camera;

    /// <summary>Whether the boss arena view is on (it lasts until the scene ends).</summary>
    public bool IsBossView => _bossView;

    /// <summary>The height of the camera's centre in the current view: the one vertical rule of every view.</summary>
    public float ViewCentreY => _bossView ? BossViewY : ViewBottom + orthographicSize;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>() ?? throw new InvalidOperationException("CameraFollowPlayer needs a Camera on its object");
        proCam2D ??= GetComponent<CameraRig>();
        if (proCam2D is not null)
        {
            proCam2D.FollowVertical = false;
            proCam2D.UseBottomBoundary = true;
            proCam2D.BottomBoundary = LevelFloor;
        }
        aspect = _camera.Aspect;
        orthographicSize = _camera.OrthographicSize;
        screenWidth = aspect * orthographicSize * 2f;
        screenHeight = orthographicSize * 2f;
        GameManager.Instance.cameraWidth = screenWidth;
        var p = Transform.Position;
        Transform.Position = new Vector3(screenWidth / 2f, ViewCentreY, p.Z);
        GameManager.Instance.mapBoundsMin = 0f;
        lastXPos = -100f;
    }

    /// <summary>Follows <paramref name="player"/>; with none, the rig stops following anything.</summary>
    public void SetPlayer(GameObject? player)
    {
        followedObject = player;
        if (proCam2D is null) return;
        if (player is not null) proCam2D.AddCameraTarget(player.Transform, 1f, 1f, 0f, Vector2.Zero);
        else proCam2D.RemoveAllCameraTargets();
    }

    /// <summary>The left boundary follows the one-way scrolling bound.</summary>
    public void SetLeftBoundary(float x)
    {
        if (proCam2D is null) return;
        proCam2D.UseLeftBoundary = true;
        proCam2D.LeftBoundary = x;
    }

    public void EnterBonus()
    {
        var gm = GameManager.Instance;
        float w = gm.mapBoundsMax - gm.mapBoundsMin;
        if (screenWidth > w)
        {
            float size = w / aspect * 0.5f;
            SetSize(size);
            float x = gm.mapBoundsMin + screenWidth * 0.5f;
            Recompute(size);
            Transform.Position = new Vector3(x, ViewCentreY, Transform.Position.Z);
        }
        ApplyBounds(gm);
    }

    public void ExitBonus()
    {
        var gm = GameManager.Instance;
        if (_camera.OrthographicSize < GameConst.CAM_SIZE)
        {
            SetSize(GameConst.CAM_SIZE);
            ScaleBackgrounds(1f);
            Recompute(GameConst.CAM_SIZE);
            Transform.Position = new Vector3(0f, ViewCentreY, Transform.Position.Z);
        }
        ApplyBounds(gm);
    }

    public void ShowCamBoss()
    {
        var gm = GameManager.Instance;
        bool first = !_bossView;
        _bossView = true;
        screenWidth = GameConst.BOSS_CAM_WIDTH;
        screenHeight = GameConst.BOSS_CAM_WIDTH / aspect;
        orthographicSize = screenHeight * 0.5f;
        SetSize(orthographicSize);
        gm.cameraWidth = screenWidth;
        gm.mapBoundsMin = gm.mapBoundsMax - screenWidth;
        ScaleBackgrounds(orthographicSize / GameConst.CAM_SIZE);
        if (proCam2D is not null)
        {
            SetLeftBoundary(gm.mapBoundsMin);
            if (first) proCam2D.BottomBoundary += BossBottomRise;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(gm.mapBoundsMin + screenWidth * 0.5f, ViewCentreY, p.Z);
        gm.playerController?.ShowBoss();
    }

    /// <summary>Applies the level bounds to the rig again (after a revive); the zoom stays as it is.</summary>
    public void ResetCamBoundary() => ApplyBounds(GameManager.Instance);

    private void ApplyBounds(GameManager gm)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, ViewCentreY, p.Z);
        if (proCam2D is null) return;
        SetLeftBoundary(gm.mapBoundsMin);
        proCam2D.UseRightBoundary = true;
        proCam2D.RightBoundary = gm.mapBoundsMax;
        proCam2D.Reset();
    }

    // The rig's reset restores its start size: the zoomed size becomes that size, so a reset keeps the zoom.
    private void SetSize(float size)
    {
        _camera.OrthographicSize = size;
        if (proCam2D is not null) proCam2D.StartSize = size;
    }

    private void Recompute(float size)
    {
        orthographicSize = size;
        screenWidth = size * aspect * 2f;
        screenHeight = 2f * size;
        GameManager.Instance.cameraWidth = screenWidth;
    }

    private void ScaleBackgrounds(float factor)
    {
        var s = new Vector3(factor, factor, 1f);
        if (background1 is not null) background1.Transform.LocalScale = s;
        if (background2 is not null) background2.Transform.LocalScale = s;
    }

    /// <summary>
    /// Keeps the view's width, and the level's idea of it (<see cref="GameManager.cameraWidth"/>), equal to what the
    /// window shows. The host reports the window's shape through the camera's aspect before it draws, which is after
    /// this component woke and whenever the window changes shape; a width kept from the first guess would let the
    /// scroll bound and the rig's left boundary disagree with the drawn view (at 21:9 the rig pushed the camera off
    /// the map's end, at 4:3 the character could walk out of sight on the left), and the scenery pictures are
    /// sized to the new width (at 21:9 they left bars of plain sky at the sides). The boss view keeps its fixed
    /// width and takes its height from the new shape; the normal and bonus views keep their height; the rig then
    /// puts the view back on the character within its boundaries.
    /// </summary>
    public void FollowWindowShape()
    {
        float now = _camera.Aspect;
        if (!(now > 0f) || now == aspect) return;
        aspect = now;
        var gm = GameManager.Instance;
        // The scenery covers the normal view at any width; the zoom scales it with the view.
        var scenery = new Vector2(aspect * GameConst.CAM_SIZE * 2f, GameConst.CAM_SIZE * 2f);
        if (background1?.GetComponent<SpriteRenderer>() is { } back) back.DrawSize = scenery;
        if (background2?.GetComponent<SpriteRenderer>() is { } fore) fore.DrawSize = scenery;
        if (_bossView)
        {
            screenHeight = GameConst.BOSS_CAM_WIDTH / aspect;
            orthographicSize = screenHeight * 0.5f;
            SetSize(orthographicSize);
            ScaleBackgrounds(orthographicSize / GameConst.CAM_SIZE);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, ViewCentreY, p.Z);
            gm.cameraWidth = screenWidth;
            return;
        }
        Recompute(_camera.OrthographicSize);
        // Back on the character within the boundaries at once, also while a panel stops play (the level's start
        // panel comes up before the first frame is drawn).
        proCam2D?.Reset(centerOnTargets: true, resetSize: false);
    }

    protected override void Update() => FollowWindowShape();

    protected override void LateUpdate()
    {
        FollowWindowShape();
        if (!isActive || Time.TimeScale == 0f || followedObject is null || !followObject) return;
        var gm = GameManager.Instance;
        float lo = gm.mapBoundsMin + screenWidth / 2f;
        float hi = gm.mapBoundsMax - screenWidth / 2f;
        float x = followedObject.Transform.Position.X;
        if (x > hi) x = hi;
        if (x < lo) x = lo;
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
        lastXPos = x;
    }
}

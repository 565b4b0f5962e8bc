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
/// level bounds, zooms in for a bonus area narrower than the view and out for the boss arena, and looks a little ahead
/// in the direction the character travels (<see cref="LookAhead"/>). With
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
/// <para>Look-ahead: on each physics step the view's lead eases (at most <see cref="LookAheadEase"/> units per second,
/// so a turn swings the view over in about a second and never jumps) towards <see cref="LookAhead"/> units on the
/// side the character last travelled to; standing still keeps the lead, so a stop or a short tap back does not
/// swing the view. The rig is asked for the lead plus the distance its smoothing trails a character moving at the
/// measured speed, so a character running right sits the lead left of the view's centre rather than lagging towards
/// it. The boss view has no lead: it stays fixed over the arena.</para>
/// <para>A bonus area's view spans the area from its left wall (<see cref="GameManager.bonusMapPosition"/>) to the
/// map's right edge, so both side walls are in sight when the area fits the view; the character's own left limit
/// inside it stays where the level sets it.</para>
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
    /// <summary>Room left behind a character who is short of the boss arena when the boss view comes on.</summary>
    public const float ArenaEntryRoom = 1f;
    /// <summary>How far the view leads the character in the direction of travel.</summary>
    public const float LookAhead = 2f;
    /// <summary>How fast the lead may change, in units per second.</summary>
    public const float LookAheadEase = 4f;
    /// <summary>Slower than this (units per second) the character counts as standing: the lead keeps its side.</summary>
    public const float LookAheadMinSpeed = 0.5f;
    /// <summary>A step longer than this is a jump of place (a pipe, a revive), not travel: it leaves the lead alone.</summary>
    public const float LookAheadMaxStep = 1f;

    private Camera _camera = null!;
    private bool _bossView;
    private bool _bonusView;
    private float _lead;
    private float _arenaLeft;
    private float _leadSide;
    private float _speed;
    private float _lastFollowedX = float.NaN;

    public Camera Camera => _camera;

    /// <summary>Whether the boss arena view is on (it lasts until the scene ends).</summary>
    public bool IsBossView => _bossView;

    /// <summary>The view's current lead over the character (positive: ahead to the right), without the rig's trail.</summary>
    public float Lead => _lead;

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
        _lastFollowedX = float.NaN;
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
        // The view never shows left of the bound, not even for the rest of this frame (the lead may point left).
        var p = Transform.Position;
        float clamped = proCam2D.Clamp(new Vector2(p.X, p.Y)).X;
        if (clamped > p.X) Transform.Position = new Vector3(clamped, p.Y, p.Z);
    }

    public void EnterBonus()
    {
        var gm = GameManager.Instance;
        _bonusView = true;
        float left = ViewLeft(gm);
        float w = gm.mapBoundsMax - left;
        if (screenWidth > w)
        {
            float size = w / aspect * 0.5f;
            SetSize(size);
            float x = left + screenWidth * 0.5f;
            Recompute(size);
            Transform.Position = new Vector3(x, ViewCentreY, Transform.Position.Z);
        }
        ApplyBounds(gm);
    }

    public void ExitBonus()
    {
        var gm = GameManager.Instance;
        _bonusView = false;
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
        _lead = 0f;
        _speed = 0f;
        if (proCam2D is not null) proCam2D.OverallOffset = Vector2.Zero;
        screenWidth = GameConst.BOSS_CAM_WIDTH;
        screenHeight = GameConst.BOSS_CAM_WIDTH / aspect;
        orthographicSize = screenHeight * 0.5f;
        SetSize(orthographicSize);
        gm.cameraWidth = screenWidth;
        gm.mapBoundsMin = gm.mapBoundsMax - screenWidth;
        _arenaLeft = gm.mapBoundsMin;
        // The boss comes into sight with the view's right edge, so a wide window or the view's lead can show it
        // while the character is still short of the arena: the arena's wall then waits behind the character (it
        // must never shut the character out), and the scroll bound brings it up to the arena as the character walks in.
        if (followedObject is { } who && who.Transform.Position.X - ArenaEntryRoom < gm.mapBoundsMin)
            gm.mapBoundsMin = MathF.Max(0f, who.Transform.Position.X - ArenaEntryRoom);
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
        SetLeftBoundary(ViewLeft(gm));
        proCam2D.UseRightBoundary = true;
        proCam2D.RightBoundary = gm.mapBoundsMax;
        proCam2D.Reset();
    }

    // In a bonus area the view reaches left to the area's wall; elsewhere it starts at the level's left limit.
    private float ViewLeft(GameManager gm) =>
        _bonusView && gm.bonusMapPosition < gm.mapBoundsMin ? gm.bonusMapPosition : gm.mapBoundsMin;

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

    // A character who was short of the arena when the boss view came on: the wall follows it in and stops at the arena.
    private void CloseArenaBehind()
    {
        var gm = GameManager.Instance;
        if (followedObject is null || gm.mapBoundsMin >= _arenaLeft) return;
        float wall = MathF.Min(_arenaLeft, followedObject.Transform.Position.X - ArenaEntryRoom);
        if (wall <= gm.mapBoundsMin) return;
        gm.mapBoundsMin = wall;
        SetLeftBoundary(wall);
        gm.playerController?.ShowBoss();
    }

    protected override void FixedUpdate()
    {
        if (_bossView) CloseArenaBehind();
        if (_bossView || followedObject is null) return;
        float dt = Time.FixedDeltaTime;
        float x = followedObject.Transform.Position.X;
        float step = x - _lastFollowedX;
        _lastFollowedX = x;
        if (!(dt > 0f) || float.IsNaN(step) || MathF.Abs(step) > LookAheadMaxStep) return;
        _speed = step / dt;
        if (_speed > LookAheadMinSpeed) _leadSide = 1f;
        else if (_speed < -LookAheadMinSpeed) _leadSide = -1f;
        float goal = _leadSide * LookAhead;
        float most = LookAheadEase * dt;
        _lead += Math.Clamp(goal - _lead, -most, most);
        if (proCam2D is not null)
            proCam2D.OverallOffset = new Vector2(_lead + _speed * proCam2D.HorizontalFollowSmoothness, proCam2D.OverallOffset.Y);
    }

    protected override void LateUpdate()
    {
        FollowWindowShape();
        if (!isActive || Time.TimeScale == 0f || followedObject is null || !followObject) return;
        var gm = GameManager.Instance;
        float lo = gm.mapBoundsMin + screenWidth / 2f;
        float hi = gm.mapBoundsMax - screenWidth / 2f;
        float x = followedObject.Transform.Position.X + (_bossView ? 0f : _lead);
        if (x > hi) x = hi;
        if (x < lo) x = lo;
        var p = Transform.Position;
        Transform.Position = new Vector3(x, p.Y, p.Z);
        lastXPos = x;
    }
}

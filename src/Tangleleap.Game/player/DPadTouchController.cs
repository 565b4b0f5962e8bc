using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>
/// The direction pad on the HUD's left. Goes on the pad's image object (a <see cref="UIImage"/> with its
/// <see cref="UIRect"/>; the pivot is the pad's centre). Set <see cref="normalSprite"/>, <see cref="leftArrow"/> and
/// <see cref="rightArrow"/> (the art's "dpad", "dpad_left", "dpad_right"). Touching 80 units or more below the
/// centre squats; elsewhere the side of the centre gives the walk direction, and dragging across turns.
/// </summary>
public class DPadTouchController : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IInitializePotentialDragHandler
{
    public const float SquatBelow = -80f;

    public Sprite? normalSprite;
    public Sprite? leftArrow;
    public Sprite? rightArrow;
    public UIImage? image;
    /// <summary>The current touch is a squat.</summary>
    public bool playerSquat;

    private static PlayerController? Player => GameManager.Instance.playerController;

    protected override void Awake()
    {
        image ??= GetComponent<UIImage>();
        if (image is not null) image.Color = Color.White.WithAlpha(StaticStrings.UI_Alpha);
    }

    private Vector2 LocalPoint(PointerEventData e)
    {
        var rect = GetComponent<UIRect>();
        return rect is not null && rect.TryToLocal(e.Position, out var local) ? local : Vector2.Zero;
    }

    public void OnPointerDown(PointerEventData e)
    {
        var local = LocalPoint(e);
        if (local.Y <= SquatBelow)
        {
            playerSquat = true;
            Player?.Squat();
            return;
        }
        WalkFrom(local.X);
    }

    // Drags start with the first movement, so turning on the pad needs no long slide.
    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public void OnDrag(PointerEventData e)
    {
        if (!playerSquat) WalkFrom(LocalPoint(e).X);
    }

    public void OnPointerUp(PointerEventData e)
    {
        playerSquat = false;
        Show(normalSprite);
        Player?.CancelWalk();
    }

    private void WalkFrom(float x)
    {
        playerSquat = false;
        Show(normalSprite);
        if (x >= 0f)
        {
            Show(rightArrow);
            Player?.StartWalk(false);
        }
        else
        {
            Show(leftArrow);
            Player?.StartWalk(true);
        }
    }

    private void Show(Sprite? sprite)
    {
        if (image is not null && sprite is not null) image.Sprite = sprite;
    }
}

using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>
/// On each of the two buttons, next to its <see cref="UIImage"/>: <see cref="AButton"/> true for A (fire and run),
/// false for B (jump). <see cref="AB_ButtonMain"/> is the parent with <see cref="ABButtonsController"/> (found
/// upwards when not set); <see cref="canvasGroup"/> is the button's own group (found on the object when not set).
/// </summary>
public class AB_ButtonClick : Component, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    public bool AButton = true;
    public ABButtonsController? AB_ButtonMain;
    public CanvasGroup? canvasGroup;

    protected override void Awake()
    {
        AB_ButtonMain ??= GetComponentInParent<ABButtonsController>();
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    public void OnPointerDown(PointerEventData e) => AB_ButtonMain?.Press(AButton, canvasGroup);

    public void OnPointerEnter(PointerEventData e)
    {
        // Hovering with a mouse is not a touch; only a held pointer sliding on counts.
        if (e.IsPressed) AB_ButtonMain?.Enter(AButton, canvasGroup);
    }

    public void OnPointerUp(PointerEventData e) => AB_ButtonMain?.Release(AButton, canvasGroup);
}

using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>The direction pad on the HUD's left: touch down, drag and up on its image steer the character.</summary>
public class DPadTouchController : Component
{
}

/// <summary>On the common parent of the A (fire) and B (jump) buttons.</summary>
public class ABButtonsController : Component
{
    public GameObject? A_Button;
    public GameObject? B_Button;
}

/// <summary>On each of the two buttons; <see cref="AButton"/> tells A (true) from B (false).</summary>
public class AB_ButtonClick : Component
{
    public bool AButton = true;
    public ABButtonsController? AB_ButtonMain;
}

using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>
/// The A (fire and run) and B (jump) buttons of the HUD's right side. Goes on the buttons' common parent. Set
/// <see cref="A_Button"/> and <see cref="B_Button"/> (each carrying a <see cref="UIImage"/>, an
/// <see cref="AB_ButtonClick"/> and a <see cref="CanvasGroup"/>) and the sprite pairs <see cref="A_Sprites"/> and
/// <see cref="B_Sprites"/> (index 0 released, 1 pressed: the art's "button_a"/"button_a_pressed",
/// "button_b"/"button_b_pressed"). The images are taken from the button objects when not set.
/// </summary>
public class ABButtonsController : Component
{
    public const float RunCancelDelay = 0.4f;
    public const float PressedGroupAlpha = 0.5f;

    public GameObject? A_Button;
    public GameObject? B_Button;
    public Sprite?[] A_Sprites = new Sprite?[2];
    public Sprite?[] B_Sprites = new Sprite?[2];
    public UIImage? A_Image;
    public UIImage? B_Image;

    /// <summary>Which button was pressed last.</summary>
    public bool A_Clicked;
    public bool B_Clicked;
    /// <summary>A button is held.</summary>
    public bool Clicked;
    /// <summary>A press not yet acted on.</summary>
    public bool A_FirstClick;
    public bool B_FirstClick;

    private static PlayerController? Player => GameManager.Instance.playerController;

    protected override void Awake()
    {
        A_Image ??= A_Button?.GetComponent<UIImage>();
        B_Image ??= B_Button?.GetComponent<UIImage>();
        var rest = Color.White.WithAlpha(StaticStrings.UI_Alpha);
        if (A_Image is not null) A_Image.Color = rest;
        if (B_Image is not null) B_Image.Color = rest;
    }

    // The jump comes in the frame after the press, once per press.
    protected override void Update()
    {
        if (!Clicked || !B_Clicked || !B_FirstClick) return;
        Player?.Jump();
        B_FirstClick = false;
    }

    /// <summary>A touch went down on a button.</summary>
    public void Press(bool aButton, CanvasGroup? group)
    {
        Clicked = true;
        if (A_Clicked) ShowSprite(A_Image, A_Sprites, pressed: true);
        if (B_Clicked) ShowSprite(B_Image, B_Sprites, pressed: true);
        if (group is not null) group.Alpha = PressedGroupAlpha;
        Act(aButton);
    }

    /// <summary>A held touch slid onto a button.</summary>
    public void Enter(bool aButton, CanvasGroup? group)
    {
        if (group is not null) group.Alpha = PressedGroupAlpha;
        if (!aButton) Invoke(nameof(RunCancelCheck), RunCancelDelay);
        Act(aButton);
    }

    /// <summary>The touch on a button ended.</summary>
    public void Release(bool aButton, CanvasGroup? group)
    {
        Clicked = false;
        ShowSprite(A_Image, A_Sprites, pressed: false);
        ShowSprite(B_Image, B_Sprites, pressed: false);
        var player = Player;
        player?.cancelCanIncreaseJump();
        if (player is not null) player.canShotNow = true;
        if (group is not null) group.Alpha = 1f;
        if (aButton) Invoke(nameof(RunCancelCheck), RunCancelDelay);
    }

    private void Act(bool aButton)
    {
        var player = Player;
        if (aButton)
        {
            A_FirstClick = true;
            A_Clicked = true;
            B_Clicked = false;
            player?.cancelCanIncreaseJump();
            if (!Clicked) return;
            player?.Shot();
            // A is also the run button, as Z is on the keyboard; the run-cancel check undoes it after release.
            player?.RunFast();
            return;
        }
        B_FirstClick = true;
        A_Clicked = false;
        B_Clicked = true;
        if (!Clicked) return;
        ShowSprite(A_Image, A_Sprites, pressed: false);
        ShowSprite(B_Image, B_Sprites, pressed: true);
    }

    /// <summary>Back to walking speed, unless A is held as the last button pressed.</summary>
    public void RunCancelCheck()
    {
        if (Clicked && A_Clicked) return;
        Player?.CancelRunFast();
    }

    private static void ShowSprite(UIImage? image, Sprite?[] sprites, bool pressed)
    {
        int i = pressed ? 1 : 0;
        if (image is null || sprites.Length <= i || sprites[i] is null) return;
        image.Sprite = sprites[i];
    }
}

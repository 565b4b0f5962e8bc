using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The get-ready banner at a level's start: it shows "Get Ready!", takes the loading overlay away, plays its short
/// animation in real time and then starts play (first level) or opens the level-start panel. The level flow opens
/// it as a panel that stops play, so nothing moves behind it.
/// </summary>
public sealed class AnimateStartGame : Component
{
    /// <summary>The loading overlay, switched off when the banner begins.</summary>
    public GameObject? loadingCanvas;
    /// <summary>The banner's text.</summary>
    public UIText? text;
    /// <summary>Optional animator of the banner; its "start" parameter is set when the banner begins.</summary>
    public Animator? animator;

    /// <summary>Seconds of real time before the banner begins.</summary>
    public const float BeginDelay = 0.4f;
    /// <summary>Seconds of real time the banner animation lasts.</summary>
    public const float AnimationSeconds = 1.6f;

    protected override void Start()
    {
        if (text is not null) text.Text = StaticStrings.getReadyText;
        StartCoroutine(BeginLater());
    }

    // Play is stopped behind the banner, so the wait is in real time.
    private IEnumerator BeginLater()
    {
        yield return new WaitForSecondsRealtime(BeginDelay);
        Begin();
    }

    public void Begin()
    {
        if (GameManager.Instance.gameMenusController is { } menus) menus.HideLoading();
        else loadingCanvas?.SetActive(false);
        animator?.SetBool("start", true);
        StartCoroutine(Animate());
    }

    // The game is stopped while the banner plays, so it runs on real time: it drops in, holds, and leaves.
    private IEnumerator Animate()
    {
        var t = text?.Transform;
        if (t is not null)
        {
            t.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            Tweens.To(t, () => t.LocalScale, s => t.LocalScale = s, Vector3.One, AnimationSeconds * 0.3f)
                .SetEase(Ease.OutBack).SetUpdate(true);
        }
        yield return new WaitForSecondsRealtime(AnimationSeconds);
        hide();
    }

    /// <summary>End of the banner: play starts in the first level, the level-start panel opens in the others.</summary>
    public void hide()
    {
        var menus = GameManager.Instance.gameMenusController;
        if (menus is null)
        {
            GameObject.SetActive(false);
            return;
        }
        // The next panel opens before this one closes, so play never runs for a moment in between.
        if (GameManager.Instance.CurrentLevel == 1) menus.StartGame();
        else menus.OpenPanel(menus.BoostingGUI, "level start");
        menus.ClosePanel(GameObject);
    }
}

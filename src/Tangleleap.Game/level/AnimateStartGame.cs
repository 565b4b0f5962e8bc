using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The get-ready banner at a level's start: it shows "Get Ready!", stops the game, takes the loading overlay away,
/// plays its short animation in real time and then starts play (first level) or opens the level-start panel.
/// </summary>
public sealed class AnimateStartGame : Component
{
    /// <summary>The loading overlay, switched off when the banner begins.</summary>
    public GameObject? loadingCanvas;
    /// <summary>The banner's text.</summary>
    public UIText? text;
    /// <summary>Optional animator of the banner; its "start" parameter is set when the banner begins.</summary>
    public Animator? animator;

    /// <summary>Seconds of game time before the banner begins.</summary>
    public const float BeginDelay = 0.4f;
    /// <summary>Seconds of real time the banner animation lasts.</summary>
    public const float AnimationSeconds = 1.6f;

    protected override void Start()
    {
        if (text is not null) text.Text = StaticStrings.getReadyText;
        Invoke(nameof(Begin), BeginDelay);
    }

    public void Begin()
    {
        Time.TimeScale = 0f;
        if (loadingCanvas is not null) loadingCanvas.SetActive(false);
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
        GameObject.SetActive(false);
        Time.TimeScale = 1f;
        var menus = GameManager.Instance.gameMenusController;
        if (menus is null) return;
        if (GameManager.Instance.CurrentLevel == 1) menus.StartGame();
        else if (menus.BoostingGUI is not null) menus.BoostingGUI.SetActive(true);
    }
}

using System.Collections;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The start-up scene's loader: loads the menu scene in the background with its activation held back, moves the
/// progress bar towards the load's progress on real time, and lets the menu in once the load is ready, a second has
/// passed and the bar is nearly full.
/// </summary>
public sealed class FirstLoadScene : Component
{
    /// <summary>The scene loaded in the background.</summary>
    public static string sceneToLoad = "MenuScene";

    /// <summary>The point at which a held-back load stops.</summary>
    public const float HeldBackProgress = 0.9f;

    /// <summary>The bar's fill at which the menu may come in.</summary>
    public const float ActivateAtFill = 0.95f;

    public UIImage? progressBar;
    /// <summary>Smoothing rate of the bar per second of real time (0.5 during the first starts of the app).</summary>
    public float speedLoad = 0.2f;
    /// <summary>Real seconds waited after the load reached its final stage.</summary>
    public float DelayAfterLoad = 1f;
    public AsyncOperation? asyncOperation;
    public float progress;
    public bool isLoadDone;

    /// <summary>The bar's fill now.</summary>
    public float Fill => progressBar?.FillAmount ?? _fill;

    private float _fill;

    protected override void Start()
    {
        progress = 0f;
        SetFill(0f);
        isLoadDone = false;
        StartCoroutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        if (!Engine.Scenes.Exists(sceneToLoad))
        {
            Engine.Log.Error($"the start-up scene cannot load '{sceneToLoad}': no such scene");
            yield break;
        }
        asyncOperation = Engine.Scenes.LoadSceneAsync(sceneToLoad);
        asyncOperation.AllowSceneActivation = false;
        while (asyncOperation.Progress < HeldBackProgress)
        {
            progress = asyncOperation.Progress;
            yield return null;
        }
        progress = 1f;
        yield return new WaitForSecondsRealtime(DelayAfterLoad);
        isLoadDone = true;
    }

    protected override void Update()
    {
        float fill = Fill;
        fill += (progress - fill) * Math.Clamp(Time.UnscaledDeltaTime * speedLoad, 0f, 1f);
        SetFill(fill);
        if (isLoadDone && fill >= ActivateAtFill && asyncOperation is { AllowSceneActivation: false } op) op.AllowSceneActivation = true;
    }

    private void SetFill(float fill)
    {
        _fill = fill;
        if (progressBar is not null) progressBar.FillAmount = fill;
    }
}

/// <summary>
/// The once-per-process start-up, in the start-up scene: the app context and the return reminders, and a quicker bar
/// during the first starts of the app (while an app-open ad may be shown).
/// </summary>
public sealed class StartGameController : Component
{
    /// <summary>The bar's smoothing rate during the first starts.</summary>
    public const float FirstStartsSpeed = 0.5f;

    public FirstLoadScene? loader;

    protected override void Start()
    {
        if (!Context.IsInit)
        {
            Context.Init();
            StartCoroutine(NotificationController.SetupNotification());
        }
        // The play counter was raised by the start-up above.
        if (DataManager.NumberPlay < DataManager.NumberShowAppOpen && loader is not null) loader.speedLoad = FirstStartsSpeed;
    }
}

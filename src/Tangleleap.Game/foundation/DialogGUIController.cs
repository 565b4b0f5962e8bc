using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// The holder of the dialog canvas, kept across scene changes: the first one made stays, and any later one is
/// destroyed whole, so that a scene loaded again does not bring a second dialog canvas.
/// </summary>
public sealed class DialogGUIController : Component
{
    private static DialogGUIController? _instance;

    /// <summary>The holder that stays, or null.</summary>
    public static DialogGUIController? instance => _instance is { IsAlive: true } i && ReferenceEquals(i.Engine, Engine.Current) ? i : null;

    /// <summary>The dialog content object.</summary>
    public GameObject? Other;

    /// <summary>Forgets the holder, as in a fresh process (tests).</summary>
    public static void ResetInstance() => _instance = null;

    protected override void Awake()
    {
        var kept = instance;
        if (kept is null) _instance = this;
        else if (!ReferenceEquals(kept, this))
        {
            Destroy(GameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

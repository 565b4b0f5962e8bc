using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// Plays the buttons' click. Every scene makes one; the first survives scene changes (so the click of a button that
/// loads another scene is heard to its end) and later ones remove themselves.
/// </summary>
public sealed class SoundsManager : Component
{
    /// <summary>The click source, set by the scene; one with "Sounds/button_click.wav" is added when it is empty.</summary>
    public AudioSource? ButtonClick;

    public static SoundsManager? Instance { get; private set; }

    /// <summary>Makes the scene's click player, unless one lives on from an earlier scene.</summary>
    public static void EnsureInScene()
    {
        if (Instance is { IsAlive: true } live && ReferenceEquals(live.Engine, Engine.CurrentOrNull)) return;
        new GameObject(nameof(SoundsManager)).AddComponent<SoundsManager>();
    }

    protected override void Awake()
    {
        if (Instance is { IsAlive: true } live && !ReferenceEquals(live, this) && ReferenceEquals(live.Engine, Engine))
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        if (ButtonClick is null)
        {
            ButtonClick = AddComponent<AudioSource>();
            ButtonClick.Clip = AudioLibrary.Of(Engine)[nameof(ButtonClick)];
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void PlayButtonClick() => ButtonClick?.Play();

    /// <summary>Sets the master volume from the stored sound switch: "SOUND_ENABLED" = 1 means silent.</summary>
    public static void ApplyStoredSoundSwitch() =>
        Engine.Current.GetOrAddSystem<AudioSystem>().MasterVolume = DataManager.SoundOff ? 0f : 1f;

    /// <summary>Forgets the instance (a fresh process, for tests).</summary>
    public static void ResetInstance() => Instance = null;
}

/// <summary>
/// Put on a button: its click (pointer, touch, or a key through <see cref="UIButton.Press"/>) also plays the click
/// cue. <see cref="AttachAll"/> is the one place the scenes put it on their buttons.
/// </summary>
public sealed class PlaySoundOnClick : Component
{
    private UIButton? _button;
    private Action? _onClick;

    protected override void Awake()
    {
        _button = GetComponent<UIButton>();
        _onClick = OnClick;
        _button?.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _onClick is not null) _button.OnClick.RemoveListener(_onClick);
    }

    public void OnClick() => SoundsManager.Instance?.PlayButtonClick();

    /// <summary>
    /// Gives every button under <paramref name="root"/> (shown or not) the click, once each, and makes sure the
    /// scene has a click player. Scenes call it when their screens are built.
    /// </summary>
    public static void AttachAll(GameObject root)
    {
        SoundsManager.EnsureInScene();
        foreach (var button in root.GetComponentsInChildren<UIButton>(includeInactive: true))
            if (button.GetComponent<PlaySoundOnClick>() is null) button.AddComponent<PlaySoundOnClick>();
    }
}

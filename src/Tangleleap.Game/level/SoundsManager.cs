using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Level;

/// <summary>Plays the menus' button click. The last one made is the instance.</summary>
public sealed class SoundsManager : Component
{
    /// <summary>The click source, set by the scene; one with "Sounds/button_click.wav" is added when it is empty.</summary>
    public AudioSource? ButtonClick;

    public static SoundsManager? Instance { get; private set; }

    protected override void Awake()
    {
        Instance = this;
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
/// Put on a button: its click also plays the menu click. The button's click action calls <see cref="OnClick"/>
/// (the button wires it when it is made).
/// </summary>
public sealed class PlaySoundOnClick : Component
{
    public void OnClick() => SoundsManager.Instance?.PlayButtonClick();
}

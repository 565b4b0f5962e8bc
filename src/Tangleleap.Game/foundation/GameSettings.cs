using System.Globalization;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Foundation;

/// <summary>
/// The player's settings in the settings store: music and sound volume, "reduce flashing", the level timer on the HUD
/// and strict integer scaling (the window's own keys, see <see cref="WindowMode"/>). Every read checks the stored
/// value: one that is not a value of its setting (wrong type, out of range) is replaced by the default, with one log
/// line naming key, value and default. Setters take effect at once.
/// </summary>
/// <remarks>The control bindings and the on-screen controls' mode keep their own keys (see <c>Remapping</c> and
/// <c>OnScreenControlsVisibility</c>) and check them the same way, through <see cref="ReadChecked"/>.</remarks>
public static class GameSettings
{
    public const string KeyMusicVolume = "MUSIC_VOLUME";
    public const string KeySoundVolume = "SOUND_VOLUME";
    public const string KeyShowLevelTimer = "SHOW_LEVEL_TIMER";

    /// <summary>Volumes are stored as whole percents.</summary>
    public const int DefaultVolume = 100;

    /// <summary>Music volume in percent (0–100).</summary>
    public static int MusicVolume
    {
        get => ReadPercent(Engine.Current, KeyMusicVolume);
        set { Engine.Current.Settings.SetInt(KeyMusicVolume, Math.Clamp(value, 0, 100)); ApplyVolumes(Engine.Current); }
    }

    /// <summary>Sound volume in percent (0–100): one-shots and every other sound that is not music.</summary>
    public static int SoundVolume
    {
        get => ReadPercent(Engine.Current, KeySoundVolume);
        set { Engine.Current.Settings.SetInt(KeySoundVolume, Math.Clamp(value, 0, 100)); ApplyVolumes(Engine.Current); }
    }

    /// <summary>Whether blinks and flashes hold still (off by default).</summary>
    public static bool ReduceFlashing
    {
        get => ReadFlag(Engine.Current, StaticStrings.PrefsReduceFlashing, false);
        set => Engine.Current.Settings.SetInt(StaticStrings.PrefsReduceFlashing, value ? 1 : 0);
    }

    /// <summary>Whether the HUD shows the level's own play time (off by default).</summary>
    public static bool ShowLevelTimer
    {
        get => ReadFlag(Engine.Current, KeyShowLevelTimer, false);
        set => Engine.Current.Settings.SetInt(KeyShowLevelTimer, value ? 1 : 0);
    }

    /// <summary>Strict integer scaling of the world; the host takes it at its next frame.</summary>
    public static bool IntegerScale
    {
        get => ReadFlag(Engine.Current, WindowMode.KeyIntegerScale, false);
        set
        {
            Engine.Current.Settings.SetInt(WindowMode.KeyIntegerScale, value ? 1 : 0);
            WindowMode.Of(Engine.Current).IntegerScale = value;
        }
    }

    /// <summary>Full screen, as shown (or asked, headless); setting it asks the host.</summary>
    public static bool Fullscreen
    {
        get => WindowMode.Of(Engine.Current).Fullscreen;
        set => WindowMode.Of(Engine.Current).RequestFullscreen(value);
    }

    /// <summary>
    /// Puts every stored setting the engine holds outside the store into effect: the two volumes, the integer scaling
    /// and the window's stored mode (checked here, so that a bad one is reported at start).
    /// </summary>
    public static void ApplyAll(Engine engine)
    {
        ApplyVolumes(engine);
        var window = WindowMode.Of(engine);
        window.IntegerScale = ReadFlag(engine, WindowMode.KeyIntegerScale, false);
        ReadFlag(engine, WindowMode.KeyFullscreen, false);
        ReadChecked(engine, WindowMode.KeyWidth, WindowSize.DefaultWidth, v => v >= WindowSize.MinWidth);
        ReadChecked(engine, WindowMode.KeyHeight, WindowSize.DefaultHeight, v => v >= WindowSize.MinHeight);
    }

    /// <summary>Sets the audio system's music and sound volumes from the store.</summary>
    public static void ApplyVolumes(Engine engine)
    {
        var audio = engine.GetOrAddSystem<AudioSystem>();
        audio.MusicVolume = ReadPercent(engine, KeyMusicVolume) / 100f;
        audio.SoundVolume = ReadPercent(engine, KeySoundVolume) / 100f;
    }

    private static int ReadPercent(Engine engine, string key) => ReadChecked(engine, key, DefaultVolume, v => v is >= 0 and <= 100);

    private static bool ReadFlag(Engine engine, string key, bool defaultValue) =>
        ReadChecked(engine, key, defaultValue ? 1 : 0, v => v is 0 or 1) == 1;

    /// <summary>
    /// The stored integer at <paramref name="key"/>, or <paramref name="defaultValue"/> when it is missing. A value
    /// that is stored but is no integer, or fails <paramref name="valid"/>, is replaced by the default in the store
    /// and reported once in the log.
    /// </summary>
    public static int ReadChecked(Engine engine, string key, int defaultValue, Func<int, bool> valid)
    {
        var store = engine.Settings;
        if (!store.HasKey(key)) return defaultValue;
        const int NotAnInteger = int.MinValue;
        int v = store.GetInt(key, NotAnInteger);
        if (v != NotAnInteger && valid(v)) return v;
        string shown = v != NotAnInteger ? v.ToString(CultureInfo.InvariantCulture) : "\"" + store.GetString(key, "") + "\"";
        Reject(engine, key, shown, defaultValue.ToString(CultureInfo.InvariantCulture));
        store.SetInt(key, defaultValue);
        return defaultValue;
    }

    /// <summary>The stored text at <paramref name="key"/>, checked as <see cref="ReadChecked"/> checks an integer.</summary>
    public static string ReadCheckedText(Engine engine, string key, string defaultValue, Func<string, bool> valid)
    {
        var store = engine.Settings;
        if (!store.HasKey(key)) return defaultValue;
        const string NotAText = "\u0000";
        string v = store.GetString(key, NotAText);
        if (v != NotAText && valid(v)) return v;
        string shown = v != NotAText ? "\"" + v + "\"" : "a value of another type";
        Reject(engine, key, shown, "\"" + defaultValue + "\"");
        store.SetString(key, defaultValue);
        return defaultValue;
    }

    /// <summary>One log line per bad key and engine, even should the store refuse the default written back.</summary>
    public static void Reject(Engine engine, string key, string shown, string defaultShown)
    {
        if (!engine.GetOrAddSystem<Reported>().Keys.Add(key)) return;
        engine.Log.Warning($"setting {key}: stored value {shown} is not valid; using the default {defaultShown}");
    }

    private sealed class Reported : EngineSystem
    {
        public readonly HashSet<string> Keys = new(StringComparer.Ordinal);
    }
}

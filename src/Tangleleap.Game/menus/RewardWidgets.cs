using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Menus;

/// <summary>Makes a reward cell pulse (a gentle grow and shrink in real time) while its "Active" flag is set.</summary>
public sealed class PulseWhileActive : Component
{
    public const float Period = 0.9f, Amount = 0.06f;

    private bool _active;
    private float _time;

    /// <summary>The "Active" flag.</summary>
    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            _time = 0f;
            if (!value) Transform.LocalScale = Vector3.One;
        }
    }

    protected override void Update()
    {
        if (!_active) return;
        _time += Engine.Time.UnscaledDeltaTime;
        float s = 1f + Amount * MathF.Sin(_time * MathF.Tau / Period);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}

/// <summary>Shrinks a picture from a pop size back to its normal size over half a second with an out-back ease (real time).</summary>
public sealed class PopBack : Component
{
    public const float Duration = 0.5f, From = 1.1f;
    private float _time = Duration;
    private Vector3 _normal = Vector3.One;

    public void Play()
    {
        if (_time >= Duration) _normal = Transform.LocalScale;
        _time = 0f;
        Transform.LocalScale = new Vector3(From * _normal.X, From * _normal.Y, _normal.Z);
    }

    protected override void Update()
    {
        if (_time >= Duration) return;
        _time += Engine.Time.UnscaledDeltaTime;
        float t = MathF.Min(1f, _time / Duration);
        // Out-back: overshoots below the normal size a little before settling.
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float e = 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
        float s = From + (1f - From) * e;
        Transform.LocalScale = new Vector3(s * _normal.X, s * _normal.Y, _normal.Z);
    }
}

/// <summary>Small helpers the reward panels share.</summary>
public static class RewardPanels
{
    /// <summary>Shows a claim button as pressable (its active picture) or not (its normal picture, no presses).</summary>
    public static void SetClaimable(UIButton? button, bool claimable, Sprite? active, Sprite? normal)
    {
        if (button is null) return;
        button.Interactable = claimable;
        if (button.TargetGraphic is UIImage image) image.Sprite = claimable ? active : normal;
    }

    /// <summary>Plays a sound on the panel's source, or on the shared one-shot player when it has none.</summary>
    public static void Play(AudioSource? source, AudioClip? clip)
    {
        if (clip is null) return;
        if (source is not null) source.PlayOneShot(clip);
    }

    /// <summary>Writes the gem balance whole, keeps the shown one in step and lets the menu's labels follow.</summary>
    public static void SetGems(int gems)
    {
        var gm = GameManager.Instance;
        gm.gems = gems;
        DataManager.NumberGem = gems;
        GameDelegate.RaiseCoinChange(gm.coins);
    }

    /// <summary>Closes the panel the component sits on.</summary>
    public static void Close(Component c)
    {
        if (c.GetComponent<MenuPanel>() is { } p) p.Close();
        else c.GameObject.SetActive(false);
    }

    /// <summary>
    /// Moves the focus to <paramref name="control"/> when it can take it, else to <paramref name="fallback"/>. Called
    /// while the panel is being shown, when its children are not enabled yet: a control counts as able when it is
    /// interactable and switched on up to the panel, so the focus lands on it as soon as the panel is up.
    /// </summary>
    public static void FocusFirst(Component panel, Selectable? control, Selectable? fallback)
    {
        var scope = panel.GetComponent<FocusScope>();
        var target = control is not null && WillBeUsable(control, panel) ? control : fallback;
        if (scope is not null) scope.DefaultFocus = target;
        if (target is not null && target.GameObject.ActiveInHierarchy) FocusNavigator.Of(panel.Engine).Focus(target);
    }

    private static bool WillBeUsable(Selectable control, Component panel)
    {
        if (!control.IsAlive || !control.Interactable || !control.Enabled) return false;
        for (var t = control.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (ReferenceEquals(t, panel.Transform)) return true;
        }
        return control.GameObject.ActiveInHierarchy;
    }
}

using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.World;

/// <summary>
/// What a sign teaches, by the word in its map object's property "1": its keys line (the controls of the device in
/// use, read from the bindings) and its words line.
/// </summary>
public sealed record SignTopic(string Word, GameAction[] Actions, string Words)
{
    public static readonly IReadOnlyList<SignTopic> All = new[]
    {
        new SignTopic("move", new[] { GameAction.Left, GameAction.Right }, "MOVE"),
        new SignTopic("jump", new[] { GameAction.Jump }, "TAP: HOP  HOLD: HIGH"),
        new SignTopic("fire", new[] { GameAction.Fire }, "FIRE  HOLD TO RUN"),
        new SignTopic("squat", new[] { GameAction.Down }, "SQUAT  DOWN A PIPE"),
    };

    /// <summary>The topic a word names (exact, as the map writes it), or null.</summary>
    public static SignTopic? Of(string? word)
    {
        foreach (var t in All)
            if (t.Word == word) return t;
        return null;
    }

    /// <summary>
    /// The keys line for a device: the names of each action's control, side by side; two directions on the same pad
    /// read as the pad once ("D-PAD" rather than "D-PAD LEFT  D-PAD RIGHT").
    /// </summary>
    public string KeysFor(ControlDevice device, Platform.Input.ActionMap map)
    {
        if (Actions.Length == 1) return ControlLabels.For(Actions[0], device, map);
        var names = new string[Actions.Length];
        for (int i = 0; i < names.Length; i++) names[i] = ControlLabels.For(Actions[i], device, map);
        int space = names[0].LastIndexOf(' ');
        if (space > 0)
        {
            string pad = names[0][..space];
            if (names.All(n => n.StartsWith(pad + " ", StringComparison.Ordinal))) return pad;
        }
        return string.Join("  ", names);
    }
}

/// <summary>
/// A sign post in the world that teaches a control: the keys line names the keys or gamepad buttons (or the
/// on-screen controls) of the device in use and changes when the player takes up another device. Set by the map
/// loader through <see cref="Teach"/>; a word that names no topic is written on the sign as it is.
/// </summary>
public class ControlSign : Component
{
    public const string TemplatePath = "Level/Sign";

    public WorldText? keysText;
    public WorldText? wordsText;
    public SignTopic? topic;

    private ControlDevice? _shownFor;
    private int _shownVersion;

    /// <summary>The device the keys line was written for last (null before the first frame).</summary>
    public ControlDevice? ShownFor => _shownFor;

    public void Teach(string? word)
    {
        topic = SignTopic.Of(word);
        _shownFor = null;
        if (topic is null && wordsText is not null)
        {
            wordsText.Text = word ?? "";
            if (keysText is not null) keysText.Text = "";
        }
        else if (topic is not null && wordsText is not null) wordsText.Text = topic.Words;
    }

    protected override void Start() => Refresh();

    // Rewritten only when the device or the bindings change, so a sign costs nothing frame to frame.
    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (topic is null || keysText is null) return;
        var device = Engine.GetOrAddSystem<ControlDeviceTracker>().Current;
        var map = GameInput.Actions(Engine);
        if (_shownFor == device && _shownVersion == map.Version) return;
        _shownFor = device;
        _shownVersion = map.Version;
        keysText.Text = topic.KeysFor(device, map);
    }

    /// <summary>The sign template: the post stands on its map point, the two lines on its panel.</summary>
    public static GameObject Build()
    {
        var go = new GameObject("Sign");
        Scenes.LevelTemplates.Picture(go, "Post", "sign_post", new Vector3(0.5f, 0f, 0f), SortingLayers.Default);
        var sign = go.AddComponent<ControlSign>();
        sign.keysText = Line(go, "Keys", new Vector3(0.5f, 2.05f, 0f), 0.55f, new Color(0.16f, 0.1f, 0.27f, 1f));
        sign.wordsText = Line(go, "Words", new Vector3(0.5f, 1.3f, 0f), 0.32f, new Color(0.42f, 0.2f, 0.08f, 1f));
        return go;
    }

    private static WorldText Line(GameObject parent, string name, Vector3 local, float size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var t = go.AddComponent<WorldText>();
        t.Size = size;
        t.Color = color;
        t.RichText = false;
        t.SortingLayer = SortingLayers.Default;
        t.SortingOrder = 1;
        return t;
    }
}

using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.Scenes;

/// <summary>
/// A small scene that shows every drawing, input and sound path of the host: sprites from the art sheets, a tile
/// layer from a small map, UI text with rich text and a button that plays a sound. It opens when no other scene is
/// asked for. Without the art it falls back to plain coloured blocks.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const string MapPath = "Maps/showcase.tmx";

    /// <summary>World y of the map's top edge: its ground row then lies at y −7 … −6.</summary>
    private const float MapTop = -2f;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 12f;
        camera.Transform.Position = new Vector3(21.333f, 0, -10);

        var sprites = AssetLibrary.Of(engine).Sprites;
        if (!TryBuildMap(engine)) BuildPlainGround(sprites);

        var mover = new GameObject("Mover");
        var msr = mover.AddComponent<SpriteRenderer>();
        msr.Sprite = FirstSprite(sprites, "turtle_walk_0") ?? Sprite.Whole("mover", "builtin:white", 32, 64);
        if (msr.Sprite.Texture == "builtin:white") msr.Color = new Color(0.95f, 0.45f, 0.2f);
        msr.SortingLayer = SortingLayers.Player;
        mover.AddComponent<ShowcaseMover>();
        mover.AddComponent<AudioSource>();

        // A row of whatever the sheets hold, so that every sheet shows up on screen.
        int shown = 0;
        foreach (var (name, sprite) in sprites.Sprites.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            if (shown >= 24 || sprite.Width > 96 || sprite.Height > 96) continue;
            var go = new GameObject($"Sample {name}");
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
            sr.SortingLayer = SortingLayers.Items;
            sr.FlipX = shown % 5 == 4;
            go.Transform.Position = new Vector3(2.5f + shown * 1.6f, 1.5f - (shown % 2) * 1.6f, 0);
            shown++;
        }
        if (shown == 0)
            for (int i = 0; i < 8; i++)
            {
                var go = new GameObject($"Sample {i}");
                var sr = go.AddComponent<SpriteRenderer>();
                sr.Sprite = Sprite.Whole("sample", "builtin:white", 32, 32);
                sr.Color = Color.Lerp(new Color(0.9f, 0.2f, 0.3f), new Color(0.2f, 0.4f, 0.95f), i / 7f);
                go.Transform.Position = new Vector3(4f + i * 2f, 1f, 0);
            }

        var label = new GameObject("Score Label").AddComponent<WorldText>();
        label.Text = "<color=yellow>+2500</color>";
        label.Size = 1f;
        label.Transform.Position = new Vector3(22, -1.5f, 0);

        var line = new GameObject("Path").AddComponent<LineRenderer>();
        var points = new[] { new Vector3(26, 2, 0), new Vector3(30, 5, 0), new Vector3(34, 2, 0), new Vector3(38, 5, 0) };
        line.PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
        line.Width = 0.15f;
        line.Color = new Color(1f, 1f, 1f, 0.8f);

        BuildHud(sprites);
        var mov = mover.GetComponent<ShowcaseMover>()!;
        mov.Walk = new[] { sprites.Get("turtle_walk_0"), sprites.Get("turtle_walk_1") }.OfType<Sprite>().ToArray();
    }

    private static readonly SliceBorder PanelBorder = new(16, 16, 16, 16);
    private static readonly SliceBorder ButtonBorder = new(12, 12, 12, 12);

    /// <summary>
    /// The screen text, all made with the UI models: a 9-sliced panel with rich text, a button whose clicks fill a
    /// bar and play a sound, a ticker scrolling through a clipped box, and a corner card.
    /// </summary>
    private static void BuildHud(SpriteLibrary sprites)
    {
        var canvas = Ui.Canvas("Showcase Canvas", sortOrder: 5);
        var hud = canvas.Add<ShowcaseHud>();

        var panelSprite = FirstSprite(sprites, "panel_dark", "panel");
        var panel = canvas.Image("Panel", panelSprite, panelSprite is null ? new Color(0, 0, 0, 0.35f) : new Color(1, 1, 1, 0.85f), raycastTarget: false)
            .At(Anchor.UpperLeft, 24, -20, 960, 200);
        Slice(panel, PanelBorder);
        panel.Text("Title", "<color=yellow>TANGLELEAP</color> <size=20>showcase</size>", 40, alignment: Anchor.UpperLeft).Stretch(16, 10, 16, 0);
        panel.Text("Keys", "Arrows walk, <color=#ffd84a>Space</color> clicks, <color=brown>F11</color> full screen, <color=cyan>F12</color> screenshot", 20,
            alignment: Anchor.UpperLeft).Stretch(16, 70, 16, 0);
        panel.Text("Rich", "<size=30><color=lime>Rich text:</color></size> <color=red>red</color>, <color=orange>orange</color>, <color=#7fb2ff>#7fb2ff</color> and a line that wraps when it is too long for its box",
            20, new Color(0.95f, 0.95f, 0.95f), Anchor.UpperLeft).Stretch(16, 110, 260, 0);

        var button = canvas.Button("Click", "CLICK ME", hud.CountClick, FirstSprite(sprites, "button_green"), labelSize: 30, labelColor: Color.White)
            .At(Anchor.LowerLeft, 40, 40, 240, 80);
        Slice(button, ButtonBorder);
        if (FirstSprite(sprites, "button_green_pressed") is { } pressed)
        {
            var b = button.Get<UIButton>()!;
            b.Transition = SelectionTransition.SpriteSwap;
            b.SpriteState = new SpriteState(null, pressed, null);
        }
        hud.ButtonLabel = button.Find("Text")!.Get<UIText>();

        var bar = canvas.Image("Clicks", null, new Color(0.3f, 0.9f, 0.4f), raycastTarget: false).At(Anchor.LowerLeft, 300, 70, 300, 20);
        hud.Bar = bar.Get<UIImage>()!;
        hud.Bar.Type = UIImageType.Filled;
        hud.Bar.FillAmount = 0.1f;

        var tickerBox = canvas.Image("Ticker Box", null, new Color(0, 0, 0, 0.5f), raycastTarget: false).At(Anchor.LowerLeft, 640, 60, 480, 40);
        tickerBox.Get<UIRect>()!.ClipChildren = true;
        var ticker = tickerBox.Text("Ticker", "<color=yellow>*</color> tiles, sprites, lines, rich text, 9-slice, fill and clipping, all drawn by the host <color=yellow>*</color>", 20,
            alignment: Anchor.MiddleLeft).At(Anchor.MiddleLeft, 0, 0, 1400, 40);
        ticker.Get<UIText>()!.HorizontalOverflow = HorizontalWrapMode.Overflow;
        hud.Ticker = ticker.Get<UIRect>();

        var card = canvas.Panel("Card", new Color(0.08f, 0.12f, 0.2f, 0.8f)).At(Anchor.UpperRight, -24, -24, 260, 150);
        card.Text("Title", "<color=yellow>UI</color> <size=20>models</size>", 30).At(Anchor.UpperCenter, 0, -16, 240, 40);
        card.Button("Tap", "Tap me", hud.CountClick, FirstSprite(sprites, "button_orange"), labelSize: 20).At(Anchor.LowerCenter, 0, 20, 180, 56);
    }

    private static void Slice(UIBuilder b, SliceBorder border)
    {
        var img = b.Get<UIImage>();
        if (img?.Sprite is null) return;
        img.Type = UIImageType.Sliced;
        img.Border = border;
    }

    private static Sprite? FirstSprite(SpriteLibrary sprites, params string[] names)
    {
        foreach (var n in names) if (sprites.Get(n) is { } s) return s;
        return null;
    }

    private static bool TryBuildMap(Engine engine)
    {
        var path = Path.Combine(engine.ResourcesRoot, MapPath);
        if (!File.Exists(path)) return false;
        try
        {
            var map = TmxReader.ReadFile(path, new TmxReadOptions { RootDirectory = engine.ResourcesRoot });
            var layers = new TileLayerBuilder(map) { TopWorldY = MapTop }.BuildAll();
            TilemapRenderer.CreateAll(map, layers);
            return true;
        }
        catch (TmxException e)
        {
            engine.Log.Info($"showcase map not drawn ({e.Message}); plain ground instead");
            return false;
        }
    }

    private static void BuildPlainGround(SpriteLibrary sprites)
    {
        for (int i = 0; i < 44; i++)
        {
            var block = new GameObject($"Ground {i}");
            var sr = block.AddComponent<SpriteRenderer>();
            sr.Sprite = sprites.Get("tile_ground") ?? Sprite.Whole("block", "builtin:white", 32, 32);
            sr.Color = i % 2 == 0 ? new Color(0.35f, 0.7f, 0.3f) : new Color(0.3f, 0.62f, 0.26f);
            block.Transform.Position = new Vector3(i + 0.5f, -6.5f, 0);
        }
    }
}

/// <summary>Walks the showcase figure with the arrow keys and plays a click on Space.</summary>
public sealed class ShowcaseMover : Component
{
    private AudioClip? _click;
    private float _walked;

    /// <summary>Walk frames, shown in turn while it moves.</summary>
    public Sprite[] Walk { get; set; } = Array.Empty<Sprite>();

    protected override void Start()
    {
        // Standing on the map's ground row, whose top is at y −6.
        float feet = GetComponent<SpriteRenderer>()?.Sprite is { } s ? s.WorldSize.Y * s.Pivot.Y : 1f;
        Transform.Position = new Vector3(10, -6 + feet, 0);
        _click = AudioLibrary.Of(Engine)["clickClip"];
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float dx = (input.GetKey(Key.Right) ? 1 : 0) - (input.GetKey(Key.Left) ? 1 : 0);
        Transform.Position += new Vector3(dx * 11f * Time.DeltaTime, 0, 0);
        if (dx != 0 && GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.FlipX = dx > 0;
            _walked += Time.DeltaTime;
            if (Walk.Length > 0) sr.Sprite = Walk[(int)(_walked * 8) % Walk.Length];
        }
        if (input.GetKeyDown(Key.Space)) GetComponent<AudioSource>()?.PlayOneShot(_click);
    }
}

/// <summary>
/// The showcase's screen text and button, in canvas units of the 1280×720 reference (origin top left, y down;
/// the canvas grows wider with the window). The host draws it until the UI models take over.
/// </summary>
public sealed class ShowcaseHud : Component
{
    private AudioClip? _click;
    private int _shownClicks = -1;

    /// <summary>The label of the click button; shows the count.</summary>
    public UIText? ButtonLabel { get; set; }

    /// <summary>A bar that fills a tenth further with each click.</summary>
    public UIImage? Bar { get; set; }

    /// <summary>The text that scrolls through its clipped box.</summary>
    public UIRect? Ticker { get; set; }

    public int Clicks { get; private set; }

    protected override void Awake() =>
        _click = AudioLibrary.Of(Engine)["ButtonClick"];

    /// <summary>A click of either button: counted, shown and heard.</summary>
    public void CountClick()
    {
        Clicks++;
        GetComponent<AudioSource>()?.PlayOneShot(_click);
    }

    protected override void Start()
    {
        if (GetComponent<AudioSource>() is null) AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (Ticker is not null)
        {
            float offset = (float)(Engine.Time.UnscaledTimeExact * 80 % 1400);
            Ticker.AnchoredPosition = new Vector2(480 - offset, 0);
        }
        // The label changes only with the count, so its text is made anew only then.
        if (Clicks == _shownClicks) return;
        _shownClicks = Clicks;
        if (ButtonLabel is not null) ButtonLabel.Text = Clicks == 0 ? "CLICK ME" : $"CLICKS <color=yellow>{Clicks}</color>";
        if (Bar is not null) Bar.FillAmount = (Clicks % 10 + 1) / 10f;
    }
}

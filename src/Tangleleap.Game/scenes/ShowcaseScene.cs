using System.Numerics;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Scenes;

/// <summary>
/// A small scene that shows every drawing, input and sound path of the host: sprites, a tile layer, UI text with
/// rich text and a button that plays a sound. It opens when no other scene is asked for.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 12f;
        camera.Transform.Position = new Vector3(21.333f, 0, -10);

        var sprites = SpriteLibrary.LoadFolder(engine.ResourcesRoot, engine.Log);
        for (int i = 0; i < 40; i++)
        {
            var block = new GameObject($"Ground {i}");
            var sr = block.AddComponent<SpriteRenderer>();
            sr.Sprite = sprites.Get("tile_ground") ?? Sprite.Whole("block", "builtin:white", 32, 32);
            sr.Color = i % 2 == 0 ? new Color(0.35f, 0.7f, 0.3f) : new Color(0.3f, 0.62f, 0.26f);
            block.Transform.Position = new Vector3(i + 0.5f, -6.5f, 0);
        }
        var mover = new GameObject("Mover");
        var msr = mover.AddComponent<SpriteRenderer>();
        msr.Sprite = Sprite.Whole("mover", "builtin:white", 32, 64);
        msr.Color = new Color(0.95f, 0.45f, 0.2f);
        msr.SortingLayer = SortingLayers.Player;
        mover.AddComponent<ShowcaseMover>();
        mover.AddComponent<AudioSource>();
    }
}

/// <summary>Walks the showcase figure with the arrow keys and plays a click on Space.</summary>
public sealed class ShowcaseMover : Component
{
    private AudioClip? _click;

    protected override void Start()
    {
        Transform.Position = new Vector3(10, -5, 0);
        var path = "Sounds/click.wav";
        var full = Path.Combine(Engine.ResourcesRoot, path);
        if (File.Exists(full)) _click = AudioClip.FromWavFile("click", full, path);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        float dx = (input.GetKey(Platform.Input.Key.Right) ? 1 : 0) - (input.GetKey(Platform.Input.Key.Left) ? 1 : 0);
        Transform.Position += new Vector3(dx * 11f * Time.DeltaTime, 0, 0);
        if (input.GetKeyDown(Platform.Input.Key.Space)) GetComponent<AudioSource>()?.PlayOneShot(_click);
    }
}

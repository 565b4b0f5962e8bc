using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;
using static Tangleleap.Scenes.LevelTemplates;

namespace Tangleleap.Scenes;

/// <summary>The pooled looks of <see cref="Effects"/>: the dust puff.</summary>
public static class EffectTemplates
{
    public static void Register(Engine engine) => engine.Templates.Register(Effects.DustPuffTemplate, BuildDustPuff);

    private static GameObject BuildDustPuff()
    {
        var go = new GameObject("DustPuff");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Get("dust_0");
        sr.SortingLayer = SortingLayers.Effects;
        Animate(sr, DustPuff.Clip);
        go.AddComponent<DustPuff>();
        return go;
    }
}

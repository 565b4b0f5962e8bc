/*
 * Registers two effect builders in the engine's template catalog, under the names held by Effects.
 * Each builder makes an object with a sprite on the effects layer, animates it with the helpers
 * imported from LevelTemplates, and adds the component for that effect. The glint's component is
 * given its clip and length here, while DustPuff names its own clip.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;
using static Tangleleap.Scenes.LevelTemplates;

namespace Tangleleap.Scenes;

/// <summary>The pooled looks of <see cref="Effects"/>: the dust puff and the coin's glint.</summary>
public static class EffectTemplates
{
    /// <summary>The glint's clip: four frames at 15 a second.</summary>
    public const string CoinSparkleClip = "coin_effect";
    /// <summary>
    /// About 0.267 seconds. It is not read from the clip, so a change to the clip's frames or rate
    /// must be made here too.
    /// </summary>
    public const float CoinSparkleSeconds = 4f / 15f;

    public static void Register(Engine engine)
    {
        engine.Templates.Register(Effects.DustPuffTemplate, BuildDustPuff);
        engine.Templates.Register(Effects.CoinSparkleTemplate, BuildCoinSparkle);
    }

    private static GameObject BuildCoinSparkle()
    {
        var go = new GameObject("CoinSparkle");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Get(CoinSparkleClip + "_0");
        sr.SortingLayer = SortingLayers.Effects;
        Animate(sr, CoinSparkleClip);
        var fx = go.AddComponent<OneShotEffect>();
        fx.clip = CoinSparkleClip;
        fx.seconds = CoinSparkleSeconds;
        return go;
    }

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

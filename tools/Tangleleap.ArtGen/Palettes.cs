/*
 * Holds the fixed colours that the drawing code shares, plus a stateless hash for repeatable
 * scatter. Most ramps are derived from a single base colour by Ramp.Of, while a few list their
 * five colours by hand. Rand scales Hash to a fraction, so equal arguments give equal results
 * whatever the order of calls.
 */
namespace Tangleleap.ArtGen;

/// <summary>The colours of one world: ground cap, soil, stones, sky and the accent used by its decorations.</summary>
public sealed record WorldPalette(
    string Name, Ramp Top, Ramp Soil, Ramp Stone, Ramp Accent, Ramp Leaf,
    Rgba SkyTop, Rgba SkyBottom, Rgba Far, Rgba Near, Rgba Haze, bool Night);

/// <summary>Every palette of the game lives here; change a colour and regenerate.</summary>
public static class Pal
{
    public static readonly Rgba Ink = Rgba.Hex("#1d1230");
    public static readonly Rgba White = Rgba.Hex("#fffdf2");

    /// <summary>
    /// Arguments are positional, five ramps and then five plain colours, so swapping two of a kind
    /// still compiles and only shows in the picture. Only the volcano entry sets Night.
    /// </summary>
    public static readonly WorldPalette[] Worlds =
    [
        new("jungle", Ramp.Of("#5cc83c"), Ramp.Of("#9a5f34"), Ramp.Of("#a39a8c"), Ramp.Of("#ff5a7a"), Ramp.Of("#2f9a4a"),
            Rgba.Hex("#56b8f0"), Rgba.Hex("#c8f2ff"), Rgba.Hex("#6fc2a8"), Rgba.Hex("#3c9a5c"), Rgba.Hex("#e6fbff"), false),
        new("sand", Ramp.Of("#f2cf7e"), Ramp.Of("#c9864a"), Ramp.Of("#e0b070"), Ramp.Of("#3fb6a8"), Ramp.Of("#8cae3a"),
            Rgba.Hex("#f5a04a"), Rgba.Hex("#ffe6a8"), Rgba.Hex("#e7a46a"), Rgba.Hex("#c77a48"), Rgba.Hex("#fff0c8"), false),
        new("snow", Ramp.Of("#eef6ff"), Ramp.Of("#7286b0"), Ramp.Of("#a8b8d8"), Ramp.Of("#5fd0ff"), Ramp.Of("#3f7a78"),
            Rgba.Hex("#7aa8e8"), Rgba.Hex("#e4f0ff"), Rgba.Hex("#a8c0e8"), Rgba.Hex("#6f8cc8"), Rgba.Hex("#ffffff"), false),
        new("volcano", Ramp.Of("#5a4660"), Ramp.Of("#3c2c44"), Ramp.Of("#6a5a70"), Ramp.Of("#ff7a28"), Ramp.Of("#7a3a4a"),
            Rgba.Hex("#1a1030"), Rgba.Hex("#6a2a48"), Rgba.Hex("#3a2040"), Rgba.Hex("#24142c"), Rgba.Hex("#ff9a50"), true),
    ];

    public static readonly Ramp Water = Ramp.Of("#2f9ae8");
    public static readonly Ramp Lava = Ramp.Of("#ff7a1a");
    /// <summary>
    /// Spelled out instead of derived, which lets the third and fourth tones both be pure white.
    /// </summary>
    public static readonly Ramp Cloud = new(Rgba.Hex("#b8c8f0"), Rgba.Hex("#e4ecff"), Rgba.Hex("#ffffff"), Rgba.Hex("#ffffff"), Rgba.Hex("#6a78b8"));
    public static readonly Ramp CastleStone = Ramp.Of("#4a4f86");
    public static readonly Ramp PipeGreen = Ramp.Of("#3fc85a");
    public static readonly Ramp PipeSand = Ramp.Of("#d07a3a");
    public static readonly Ramp Gold = new(Rgba.Hex("#c86a10"), Rgba.Hex("#f6b21c"), Rgba.Hex("#ffe04a"), Rgba.Hex("#fff8c0"), Rgba.Hex("#6a2a08"));
    public static readonly Ramp Red = Ramp.Of("#e8403a");
    public static readonly Ramp Blue = Ramp.Of("#3a7ae8");
    public static readonly Ramp Purple = Ramp.Of("#9a4ae0");
    public static readonly Ramp Wood = Ramp.Of("#b0703a");
    public static readonly Ramp Steel = Ramp.Of("#9aa8c0");
    public static readonly Ramp Ice = new(Rgba.Hex("#6ab8e8"), Rgba.Hex("#a8e4ff"), Rgba.Hex("#d8f6ff"), Rgba.Hex("#ffffff"), Rgba.Hex("#2a5a98"));
    public static readonly Ramp Skin = Ramp.Of("#f6c08a");
    public static readonly Ramp Green = Ramp.Of("#4ac04a");
    public static readonly Ramp Dark = Ramp.Of("#4a3a5a");

    /// <summary>Brick colours of the four day sprite sets and the night bricks.</summary>
    public static readonly Ramp[] Bricks = [Ramp.Of("#c8643a"), Ramp.Of("#d89a50"), Ramp.Of("#6a9ad0"), Ramp.Of("#8a4a6a")];
    public static readonly Ramp NightBrick = Ramp.Of("#5a5aa0");

    /// <summary>Deterministic hash noise for scattering details.</summary>
    public static uint Hash(int a, int b = 0, int c = 0)
    {
        // Products are meant to wrap at 32 bits, and negative arguments must convert (-1 becomes
        // 4294967295) even in a build with overflow checks.
        unchecked
        {
            // A different odd factor per argument makes their order matter, and the added constant
            // keeps all-zero arguments from hashing to zero.
            uint h = (uint)a * 374761393u + (uint)b * 668265263u + (uint)c * 2246822519u + 0x9E3779B9u;
            // Multiplying only carries bits upward, so the shift first folds high bits into the
            // low ones; the last line does so again, which matters because Rand reads the low
            // bits.
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>
    /// Keeps the low 24 bits and divides by 2^24, giving 0 up to but not including 1: 0x800000
    /// becomes 0.5 and the largest value is 16777215/16777216. For a further number at the same
    /// spot, vary one of the arguments.
    /// </summary>
    public static double Rand(int a, int b = 0, int c = 0) => (Hash(a, b, c) & 0xFFFFFF) / (double)0x1000000;
}

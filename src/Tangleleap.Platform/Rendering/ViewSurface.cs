using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// The size in pixels of what the engine's world is drawn into, as the host reports it. Cameras take their aspect
/// from it; an engine without a host (headless runs, tests) keeps the 16:9 default.
/// </summary>
public sealed class ViewSurface : EngineSystem
{
    /// <summary>Aspect used until the host reports a size.</summary>
    public const float DefaultAspect = 16f / 9f;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Width divided by height, or <see cref="DefaultAspect"/> before a usable size was reported.</summary>
    public float Aspect => Width > 0 && Height > 0 ? Width / (float)Height : DefaultAspect;

    /// <summary>The host's view is now <paramref name="width"/> × <paramref name="height"/> pixels (non-positive sizes are ignored).</summary>
    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Width = width;
        Height = height;
    }
}

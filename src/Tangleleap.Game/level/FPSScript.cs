/*
 * Start finds the text component, then Update sums one rate per frame and, when the countdown runs
 * out, writes their mean and starts a new window.
 */
using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>Shows the average frames per second over the last <see cref="updateInterval"/> seconds.</summary>
public class FPSScript : Component
{
    public static readonly Color Slow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Fine = new(0f, 1f, 0f, 1f);

    public float updateInterval = 0.5f;
    public float accum;
    public int frames;
    public float timeleft;
    public UIText? text;

    protected override void Start()
    {
        text ??= GetComponent<UIText>();
        if (text is null)
        {
            Engine.Log.Info("FPSScript needs a text component on its object; switched off");
            Enabled = false;
            return;
        }
        timeleft = updateInterval;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timeleft -= dt;
        // Rates are averaged, not times: at time scale 1, frames of 0.01 and 0.03 s add 100 and
        // 33.3, which gives 66.67 and not 2 / 0.04 = 50. The check avoids a division by zero.
        if (dt > 0f) accum += Time.TimeScale / dt;
        frames++;
        // At time scale 0 the last reading stays up.
        if (timeleft <= 0f && Time.TimeScale > 0f)
        {
            float fps = frames > 0 ? accum / frames : 0f;
            if (text is not null)
            {
                text.Text = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", fps);
                // Exactly 30 already counts as Fine.
                text.Color = fps < 30f ? Slow : Fine;
            }
            timeleft = updateInterval;
            accum = 0f;
            frames = 0;
        }
    }
}

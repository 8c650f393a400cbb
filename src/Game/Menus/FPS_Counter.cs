/*
 * Sums a rate for each frame and, once the interval has run out, shows their mean in the Text on
 * its own object, then starts a new interval. The screen size is written once, in Awake, and does
 * not follow later changes.
 */
using System.Globalization;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Mathematics;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.UI;

namespace SmileClinic.Game.Menus;

/// <summary>A frame-rate readout, averaged over <see cref="updateInterval"/> and coloured by how smooth it is.</summary>
public sealed class FPS_Counter : Behaviour
{
    public float updateInterval = 0.5f;
    public Text? screenresolution;

    [RuntimeState] public float accum;
    [RuntimeState] public int frames;
    [RuntimeState] public float timeleft;
    [RuntimeState] public Text? FPS_Text;

    private static readonly Color s_red = new(1f, 0f, 0f, 1f);
    private static readonly Color s_yellow = new(1f, 0.92f, 0.016f, 1f);
    private static readonly Color s_green = new(0f, 1f, 0f, 1f);

    protected override void Awake()
    {
        timeleft = updateInterval;
        FPS_Text = SceneObject.GetComponent<Text>();
        if (screenresolution != null)
        {
            var screen = Runtime!.Screen;
            screenresolution.Value = screen.Width.ToString(CultureInfo.InvariantCulture) + "      " + screen.Height.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        var frameTime = Engine.Core.Time.DeltaTime;
        // A frame that took no time (a paused or stepped clock) has no rate; counting it would divide by zero.
        if (frameTime <= 0f) return;
        timeleft -= frameTime;
        // This adds up rates, not times: at time scale 1, frames of 0.02 s and 0.05 s add 50 and
        // 20, for a mean of 35.
        accum += Engine.Core.Time.TimeScale / frameTime;
        frames++;
        // At least one frame has been counted by here, so the division below is never by zero.
        if (timeleft > 0f) return;
        var rate = accum / frames;
        if (FPS_Text != null)
        {
            FPS_Text.Value = string.Format(CultureInfo.InvariantCulture, "{0:F2} FPS", rate);
            FPS_Text.Color = ColourFor(rate);
        }
        accum = 0f;
        frames = 0;
        // Time overrun is dropped, not carried into the next interval.
        timeleft = updateInterval;
    }

    /// <summary>
    /// The limits belong to the better colour: exactly 15 is yellow, exactly 25 green.
    /// </summary>
    public static Color ColourFor(float rate) => rate < 15f ? s_red : rate < 25f ? s_yellow : s_green;
}

namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// The loudness curve of one layer. Attack rises in a straight line; decay and release
/// fall along a quadratic curve, which sounds closer to a plucked or struck object than a
/// straight ramp. A note released before its decay is done fades from wherever it is.
/// </summary>
public static class Envelope
{
    public static double Level(LayerRecipe layer, double t)
    {
        if (t < 0 || t >= layer.Duration) return 0;
        var gate = layer.Duration - layer.Release;
        if (t < gate) return Held(layer, t);
        var x = (t - gate) / layer.Release;
        var fall = 1 - x;
        return Held(layer, gate) * fall * fall;
    }

    private static double Held(LayerRecipe layer, double t)
    {
        if (t < layer.Attack) return t / layer.Attack;
        var intoDecay = t - layer.Attack;
        if (intoDecay < layer.Decay)
        {
            var left = 1 - intoDecay / layer.Decay;
            return layer.Sustain + (1 - layer.Sustain) * left * left;
        }
        return layer.Sustain;
    }
}

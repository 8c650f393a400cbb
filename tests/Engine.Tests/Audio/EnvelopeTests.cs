/*
 * Checks Envelope.Level at chosen times against levels worked out by hand, for a full shape, a
 * flat one and one released early.
 */
using SmileClinic.Engine.Audio.Synthesis;

namespace SmileClinic.Engine.Tests.Audio;

public class EnvelopeTests
{
    /// <summary>
    /// The release ends with the duration, so it starts at 1.0 - 0.4 = 0.6 s. The attack is a
    /// straight line, but decay and release fall with the square of what remains: half way through
    /// the decay gives 0.5 + 0.5 x 0.25 = 0.625, half way through the release 0.5 x 0.25 = 0.125.
    /// </summary>
    private static readonly LayerRecipe Shape = new()
    {
        Attack = 0.1, Decay = 0.2, Sustain = 0.5, Release = 0.4, Duration = 1.0,
    };

    [Theory]
    [InlineData(-0.01, 0.0)]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.5)]
    [InlineData(0.1, 1.0)]
    [InlineData(0.2, 0.625)]
    [InlineData(0.3, 0.5)]
    [InlineData(0.6, 0.5)]
    [InlineData(0.8, 0.125)]
    [InlineData(0.999999, 0.0)]
    [InlineData(1.0, 0.0)]
    [InlineData(1.5, 0.0)]
    public void Level_follows_attack_decay_sustain_release(double t, double level)
    {
        Assert.Equal(level, Envelope.Level(Shape, t), 4);
    }

    [Theory]
    [InlineData(0.0, 1.0)]
    [InlineData(0.05, 1.0)]
    [InlineData(0.0999, 1.0)]
    [InlineData(0.1, 0.0)]
    public void Zero_attack_decay_and_release_hold_full_level_for_the_whole_duration(double t, double level)
    {
        var flat = new LayerRecipe { Attack = 0, Decay = 0, Sustain = 1, Release = 0, Duration = 0.1 };

        Assert.Equal(level, Envelope.Level(flat, t), 6);
    }

    [Fact]
    public void Release_during_the_attack_fades_from_the_level_reached()
    {
        // Released at 0.1 s while still rising (half way up): the fade starts at 0.5, not at 1.
        var early = new LayerRecipe { Attack = 0.2, Sustain = 1, Release = 0.1, Duration = 0.2 };

        Assert.Equal(0.5, Envelope.Level(early, 0.1), 6);
        Assert.Equal(0.125, Envelope.Level(early, 0.15), 6);
    }
}

/*
 * Loads one-object scenes through a DataKit and checks how a float range and a particle burst are
 * read from their different spellings. LoadParticles serves the good spellings and hands back the
 * built ParticleSystem, whose fields are compared with the expected records. The malformed ones go
 * through kit.Load instead, since its result keeps the errors for inspection. Either way
 * ParticleSystem is added to the registry before the load.
 */
using SmileClinic.Engine.Particles;

namespace SmileClinic.Engine.Tests.Data;

/// <summary>Small number records (a range, a burst) written as a number, a list or a map.</summary>
public sealed class NumberRecordBindingTests
{
    private static ParticleSystem LoadParticles(DataKit kit, string fields)
    {
        kit.Registry.Add(typeof(ParticleSystem));
        var roots = kit.LoadOk($$"""
            name: Fixture
            objects:
              - name: Sparkles
                components:
                  - ParticleSystem: {{fields}}
            """);
        return roots[0].GetComponent<ParticleSystem>()!;
    }

    [Fact]
    public void RangesAndBurstsReadFromNumbersListsAndMaps()
    {
        var particles = LoadParticles(new DataKit(),
            "{ StartSize: 0.5, StartSpeed: [2, 6], StartLifetime: { min: 0.4, max: 0.9 }, Bursts: [[0, 30], { time: 0.25, count: 12 }] }");

        // A lone number fills both ends of the range, so 0.5 becomes 0.5 to 0.5.
        Assert.Equal(new FloatRange(0.5f, 0.5f), particles.StartSize);
        Assert.Equal(new FloatRange(2, 6), particles.StartSpeed);
        Assert.Equal(new FloatRange(0.4f, 0.9f), particles.StartLifetime);
        Assert.Equal(new[] { new ParticleBurst(0, 30), new ParticleBurst(0.25f, 12) }, particles.Bursts);
    }

    /// <summary>
    /// The rows break a record in turn by a third entry, a missing max, an unknown key, a
    /// fractional count and a bare number, which a range accepts but a burst does not. An error
    /// inside a list carries its index, as in Bursts[0].
    /// </summary>
    [Theory]
    [InlineData("{ StartSpeed: [1, 2, 3] }", "StartSpeed")]
    [InlineData("{ StartSpeed: { min: 1 } }", "StartSpeed")]
    [InlineData("{ StartSpeed: { min: 1, most: 2 } }", "StartSpeed")]
    [InlineData("{ Bursts: [[0, 2.5]] }", "Bursts[0]")]
    [InlineData("{ Bursts: [7] }", "Bursts[0]")]
    public void AMalformedRecordIsAnErrorThatSaysHowToWriteIt(string fields, string field)
    {
        var kit = new DataKit();
        kit.Registry.Add(typeof(ParticleSystem));
        var result = kit.Load($$"""
            name: Fixture
            objects:
              - name: Sparkles
                components:
                  - ParticleSystem: {{fields}}
            """);

        var error = Assert.Single(result.Errors);
        Assert.Equal(field, error.Field);
        Assert.Contains("expected", error.Reason);
        Assert.Contains("[", error.Reason);
    }
}

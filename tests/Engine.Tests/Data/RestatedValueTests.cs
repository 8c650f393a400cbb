namespace SmileClinic.Engine.Tests.Data;

/// <summary>A file says only what differs: a value equal to the one the object or field already holds is flagged.</summary>
public sealed class RestatedValueTests
{
    private const string Base = """
        name: Lamp
        position: [5, 5]
        scale: 2
        components:
          - ParticleSystem: { Loop: false }
        """;

    [Theory]
    // Plain objects: the defaults of a new object.
    [InlineData("name: A\n    position: [0, 0]", "A", "position")]
    [InlineData("name: A\n    position: [0, 0, 0]", "A", "position")]
    [InlineData("name: A\n    rotation: 0", "A", "rotation")]
    [InlineData("name: A\n    scale: 1", "A", "scale")]
    [InlineData("name: A\n    active: true", "A", "active")]
    [InlineData("name: A\n    tag: Untagged", "A", "tag")]
    [InlineData("name: A\n    components:\n      - ParticleSystem: { Loop: true }", "A", "Loop")]
    // Instances: the prefab's own values.
    [InlineData("prefab: Lamp\n    position: [5, 5]", "Lamp", "position")]
    [InlineData("prefab: Lamp\n    scale: 2", "Lamp", "scale")]
    [InlineData("prefab: Lamp\n    overrides: { \"\": { ParticleSystem: { Loop: false } } }", "Lamp", "Loop")]
    public void ARestatedValueIsReportedWhereItIsWritten(string obj, string path, string field)
    {
        var result = new DataKit().WithPrefab("Lamp", Base).Load($"name: Fixture\nobjects:\n  - {obj}\n");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        var warning = Assert.Single(result.Warnings);
        Assert.Equal((path, field), (warning.ObjectPath, warning.Field));
        Assert.True(warning.Line >= 4, warning.ToString());
    }

    [Theory]
    [InlineData("name: A\n    position: [0, 1]")]
    [InlineData("name: A\n    scale: 0.5")]
    [InlineData("name: A\n    active: false")]
    [InlineData("name: A\n    components:\n      - ParticleSystem: { Loop: false }")]
    // On an instance the defaults of a new object are real overrides of the prefab's values.
    [InlineData("prefab: Lamp\n    position: [0, 0]")]
    [InlineData("prefab: Lamp\n    scale: 1")]
    [InlineData("prefab: Lamp\n    overrides: { \"\": { ParticleSystem: { Loop: true } } }")]
    public void AValueThatDiffersIsNotReported(string obj)
    {
        var result = new DataKit().WithPrefab("Lamp", Base).Load($"name: Fixture\nobjects:\n  - {obj}\n");
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Empty(result.Warnings);
    }
}

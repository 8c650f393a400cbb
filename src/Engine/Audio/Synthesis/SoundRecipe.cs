namespace SmileClinic.Engine.Audio.Synthesis;

/// <summary>
/// A sound as authored: either layers (an effect) or a music sequence (a tune whose
/// clip is exactly one loop long). The rendered clip is scaled so its loudest sample
/// reaches Peak.
/// </summary>
public sealed record SoundRecipe
{
    public const double DefaultPeak = 0.8;

    public required string Name { get; init; }
    public double Peak { get; init; } = DefaultPeak;
    public uint Seed { get; init; } = 1;
    public IReadOnlyList<LayerRecipe> Layers { get; init; } = Array.Empty<LayerRecipe>();
    public MusicSequence? Music { get; init; }

    public double Length => Music?.LoopSeconds ?? (Layers.Count == 0 ? 0 : Layers.Max(l => l.End));
}

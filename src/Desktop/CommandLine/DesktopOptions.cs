namespace SmileClinic.Desktop.CommandLine;

/// <summary>What the player or a test asked for on the command line.</summary>
internal sealed record DesktopOptions
{
    public string? DataDirectory { get; init; }
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? Script { get; init; }
    public int? Seed { get; init; }
    public int? Frames { get; init; }
    public bool Help { get; init; }
    /// <summary>The local date and time the game's clock starts from, instead of the system's.</summary>
    public DateTime? Now { get; init; }
    /// <summary>Links the game would open are written to this file instead (scripted play and tests).</summary>
    public string? RecordLinks { get; init; }
    /// <summary>Window size in pixels instead of the monitor-fitted one (tests and benches).</summary>
    public (int Width, int Height)? WindowSize { get; init; }
    /// <summary>Another art folder than the game's own (the test build's pictures; not on the game's command line).</summary>
    public string? ArtDirectory { get; init; }
    /// <summary>Random play of this many input events (the README's "Monkey play"); headless unless <see cref="Window"/>.</summary>
    public int? Monkey { get; init; }
    /// <summary>Monkey play in a window instead of headless.</summary>
    public bool Window { get; init; }

    /// <summary>Monkey play runs headless unless a window was asked for.</summary>
    public bool RunsHeadless => Headless || (Monkey is not null && !Window);
}

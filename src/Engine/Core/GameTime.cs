namespace SmileClinic.Engine.Core;

/// <summary>
/// The clock values of one runtime. Game time is scaled by TimeScale; the fixed
/// step is 0.02 s of game time. Game code reads these through the static Time facade.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>A slow frame never asks for more than this much game time, so a hitch cannot snowball.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedStep;
    public float TimeScale { get; set; } = 1f;
    public double Time { get; private set; }
    public double UnscaledTime { get; private set; }
    public double SceneLoadedAt { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>True while fixed steps run, so DeltaTime reads the fixed step there (as the game's rules expect).</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeSinceLevelLoad => (float)(Time - SceneLoadedAt);

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        if (unscaledDelta > MaximumDeltaTime) unscaledDelta = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }

    internal void MarkSceneLoaded() => SceneLoadedAt = Time;
}

/// <summary>Static access to the running engine's clock, in the vocabulary game code is written in.</summary>
public static class Time
{
    private static GameTime Clock => Runtime.Current.Time;

    /// <summary>Frame time in seconds; inside a fixed step it is the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeSinceLevelLoad => Clock.TimeSinceLevelLoad;
    public static float TimeSinceStart => (float)Clock.Time;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value < 0 ? 0 : value;
    }
}

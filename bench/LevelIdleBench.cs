/*
 * Measures the level with no input queued by this case, leaving both loading and frame work to the
 * shared LevelScene.
 */
namespace SmileClinic.Bench;

/// <summary>The bunny's level after the opening, nobody touching the screen.</summary>
public sealed class LevelIdleBench(LevelScene level) : IBenchCase
{
    public string Name => "level-idle";
    public string Description => "Level scene, bunny loaded, mouth open, idle; draw list built every frame";

    public void Setup() => level.Load();

    public void RunFrame() => level.Frame();

    public int Faults => level.Faults;
    /// <summary>
    /// The phase counts from zero in the code, hence the added one.
    /// </summary>
    public string State => $"phase {level.Level.currentPhase + 1}, {level.DrawCommands} draw commands, frame {level.Runtime.Time.FrameCount}";
}

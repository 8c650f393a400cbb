namespace SmileClinic.Bench;

/// <summary>One named benchmark: sets up a headless engine, then runs frames while being measured.</summary>
public interface IBenchCase
{
    string Name { get; }
    string Description { get; }
    void Setup();
    void RunFrame();

    /// <summary>Faults the engine reported; any makes the run fail.</summary>
    int Faults => 0;

    /// <summary>What the case looks like after the run, printed so a reader can see it measured what it says.</summary>
    string? State => null;
}

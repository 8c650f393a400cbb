namespace SmileClinic.Bench;

/// <summary>One named benchmark: sets up a headless engine, then runs frames while being measured.</summary>
public interface IBenchCase
{
    string Name { get; }
    string Description { get; }
    void Setup();
    void RunFrame();
}

namespace SmileClinic.Bench;

/// <summary>A benchmark that is not a steady run of frames (start-up, scene loads): it measures and prints its own figures.</summary>
public interface IReportCase
{
    string Name { get; }
    string Description { get; }

    /// <summary>Runs the measurement, writes its figures and returns the number of engine faults seen.</summary>
    int Run(TextWriter output);
}

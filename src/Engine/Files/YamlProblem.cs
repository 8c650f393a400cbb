namespace SmileClinic.Engine.Files;

/// <summary>Why a YAML file could not be read, and where (1-based; 0 when there is no place).</summary>
public readonly record struct YamlProblem(string Reason, int Line, int Column);

namespace SmileClinic.Engine.Services;

/// <summary>Text resources by name ("Levels" is the level definition); null when there is none.</summary>
public interface IResourceProvider
{
    string? LoadText(string name);
}

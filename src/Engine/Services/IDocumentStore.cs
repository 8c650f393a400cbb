namespace SmileClinic.Engine.Services;

/// <summary>
/// Small named documents the game keeps for the player beside the settings, each in a file
/// of its own (so the settings hold only their own keys), written as safely as the settings.
/// </summary>
public interface IDocumentStore
{
    /// <summary>The document's text, or null when there is none (or it cannot be read, which is logged).</summary>
    string? Read(string name);

    /// <summary>Replaces the document in one step; answers false (and logs) when the disk refuses.</summary>
    bool Write(string name, string text);

    /// <summary>
    /// Keeps a document the game found damaged out of the way under a dated name, with a log
    /// line that names the file and <paramref name="reason"/>; the next <see cref="Read"/> finds none.
    /// </summary>
    void SetAside(string name, string reason);
}

namespace SmileClinic.Engine.Services;

/// <summary>Opens a web address with the system's opener (the "more games" and privacy links).</summary>
public interface ILinkOpener
{
    void Open(string url);
}

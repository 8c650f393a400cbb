namespace SmileClinic.Engine.Services;

/// <summary>Asking the application to end. The host sees the request and closes after the frame.</summary>
public interface IApplicationControl
{
    void Quit();
    bool QuitRequested { get; }
}

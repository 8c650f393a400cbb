namespace SmileClinic.Engine.Services;

/// <summary>Changes nothing; keeps every resolution it was asked for, in order (tests and headless runs).</summary>
public sealed class RecordingScreenControl : IScreenControl
{
    private readonly List<(int Width, int Height, bool Fullscreen)> _requests = new();

    public IReadOnlyList<(int Width, int Height, bool Fullscreen)> Requests => _requests;

    public void SetResolution(int width, int height, bool fullscreen) => _requests.Add((width, height, fullscreen));
}

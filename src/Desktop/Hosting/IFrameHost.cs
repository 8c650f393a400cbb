using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Desktop.Hosting;

/// <summary>What scripted play needs from whichever host runs the frames.</summary>
internal interface IFrameHost
{
    Runtime Runtime { get; }
    bool IsHeadless { get; }
    /// <summary>Real seconds the last frame covered (the fixed step when headless).</summary>
    float LastFrameSeconds { get; }
    int FramesRun { get; }

    /// <summary>Runs one whole frame; false once the window was closed or the game quit.</summary>
    bool StepFrame();

    void Enqueue(InputEvent e);

    /// <summary>Saves the next drawn frame as a PNG; false when there is nothing to capture.</summary>
    bool CaptureNextFrame(string path);

    /// <summary>Why the last capture failed (null when it worked or none was asked for); asking clears it and any capture still pending.</summary>
    string? TakeCaptureResult();
}

using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// The pieces the composition root hands the hosts: the engine, where its input goes,
/// and how a frame's draw list is filled. Kept as plain delegates so the draw-list
/// builder and the input queue can be swapped in without touching the hosts.
/// </summary>
internal sealed class GameSetup
{
    public required Runtime Runtime { get; init; }
    public required Log Log { get; init; }
    public required InputRouter Input { get; init; }
    public required Action<Runtime, DrawList> FillDrawList { get; init; }
    public required Services.DesktopQuit Quit { get; init; }
    /// <summary>Done once the window's first frame is up; work that can wait for it (synthesising sounds) does.</summary>
    public TaskCompletionSource FirstFrameShown { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>Whether the game has an audio device to play its sounds on: without one they are never made.</summary>
    public TaskCompletionSource<bool> SoundsAudible { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

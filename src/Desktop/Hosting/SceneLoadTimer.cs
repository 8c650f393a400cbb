using System.Diagnostics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Services;

namespace SmileClinic.Desktop.Hosting;

/// <summary>
/// Times each scene load as a host runs it, for the log: the end of the frame that builds the
/// scene, and the whole frame after it (the scene's Start calls and first update, and in a
/// window its art and its first draw). One log line per load.
/// </summary>
internal sealed class SceneLoadTimer
{
    private readonly Runtime _runtime;
    private readonly Log _log;
    private double _loadMs = -1;

    public SceneLoadTimer(Runtime runtime, Log log)
    {
        _runtime = runtime;
        _log = log;
    }

    /// <summary>The runtime's end of frame, timed when it applies a scene load.</summary>
    public void EndFrame()
    {
        var before = _runtime.SceneManager.ActiveScene;
        var start = Stopwatch.GetTimestamp();
        _runtime.EndFrame();
        if (!ReferenceEquals(_runtime.SceneManager.ActiveScene, before)) _loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Call once the frame after a load has done its work (from that frame's start).</summary>
    public void FrameDone(long frameStart)
    {
        if (_loadMs < 0) return;
        _log.Info(FormattableString.Invariant(
            $"Scene '{_runtime.SceneManager.ActiveSceneName}' up: built in {_loadMs:0.0} ms, its first frame {Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds:0.0} ms"));
        _loadMs = -1;
    }
}

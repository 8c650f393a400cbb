using SmileClinic.Engine.Core;
using SmileClinic.Engine.Services;

namespace SmileClinic.Engine.Hosting;

/// <summary>Creating a runtime and stepping its frames, written the way hosts and tests read them.</summary>
public static class RuntimeHosting
{
    extension(Runtime)
    {
        /// <summary>A new runtime with every system in place, current on this thread.</summary>
        public static Runtime Create(PlatformServices? services = null, int seed = 1) => FrameLoop.CreateRuntime(services, seed);
    }

    extension(Runtime runtime)
    {
        /// <summary>Runs a frame up to drawing. <paramref name="deltaSeconds"/> is real time; game time is scaled.</summary>
        public void Tick(float deltaSeconds) => FrameLoop.Of(runtime).Tick(deltaSeconds);

        /// <summary>Finishes the frame after drawing: end-of-frame waits, destroys, a scene load, sweeping.</summary>
        public void EndFrame() => FrameLoop.Of(runtime).EndFrame();

        /// <summary>A whole frame with nothing drawn: tests and the headless game.</summary>
        public void Frame(float deltaSeconds)
        {
            var loop = FrameLoop.Of(runtime);
            loop.Tick(deltaSeconds);
            loop.EndFrame();
        }
    }
}

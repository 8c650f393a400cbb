using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Rendering;

/// <summary>The screen, the main camera and the frame's picture of a runtime.</summary>
public static class RuntimeRendering
{
    extension(Runtime runtime)
    {
        public ScreenInfo Screen => runtime.Systems.Get<ScreenInfo>();

        /// <summary>The camera tagged "MainCamera" that is active and enabled, if any.</summary>
        public Camera? MainCamera => Camera.FindMain(runtime);

        /// <summary>Fills <paramref name="list"/> with this frame's picture, in draw order (between Tick and EndFrame).</summary>
        public void BuildDrawList(DrawList list) => runtime.Systems.Get<DrawListBuilder>().Build(runtime, list);
    }
}

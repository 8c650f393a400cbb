using SmileClinic.Engine.Core;
using SmileClinic.Engine.Input;

namespace SmileClinic.Engine.Tests.Hosting;

/// <summary>Keeps the input events each frame drained, by frame number.</summary>
public sealed class InputRecorder : Behaviour
{
    public readonly List<(int Frame, InputEvent Event)> Events = new();

    protected internal override void Update()
    {
        foreach (var e in Runtime!.Input.FrameEvents) Events.Add((Runtime.Time.FrameCount, e));
    }
}

using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Scheduling;

/// <summary>Reaches this runtime's timed sequences and delayed calls as <c>runtime.Scheduler</c>.</summary>
public static class RuntimeScheduling
{
    extension(Runtime runtime)
    {
        public Scheduler Scheduler => runtime.Systems.Get<Scheduler>();
    }
}

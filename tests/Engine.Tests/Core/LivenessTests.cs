using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Core;

public sealed class LivenessTests
{
    public enum Handle { Missing, Live, DestroyQueued, Destroyed, ParentDestroyed, ComponentDestroyed }

    // A destroy is queued and applied at the end of the frame: until then the handle still works.
    [Theory]
    [InlineData(Handle.Missing, false)]
    [InlineData(Handle.Live, true)]
    [InlineData(Handle.DestroyQueued, true)]
    [InlineData(Handle.Destroyed, false)]
    [InlineData(Handle.ParentDestroyed, false)]
    [InlineData(Handle.ComponentDestroyed, false)]
    public void IsAlive_is_false_for_missing_and_destroyed_handles(Handle kind, bool alive)
    {
        var f = new EngineFixture();
        var parent = f.Create("Parent");
        var obj = f.Create("Child", parent);
        var probe = obj.AddComponent<Probe>();
        EngineObject? handle = kind is Handle.ComponentDestroyed ? probe : obj;
        switch (kind)
        {
            case Handle.Missing: handle = null; break;
            case Handle.DestroyQueued: f.Runtime.Destroy(obj); break;
            case Handle.Destroyed: f.Runtime.Destroy(obj); f.Step(); break;
            case Handle.ParentDestroyed: f.Runtime.Destroy(parent); f.Step(); break;
            case Handle.ComponentDestroyed: probe.Destroy(); f.Step(); break;
        }
        Assert.Equal(alive, handle.IsAlive());
        // The null-equivalence the game's "== null" tests rely on agrees.
        Assert.Equal(!alive, handle == null);
    }

    [Fact]
    public void A_null_conditional_call_still_reaches_a_destroyed_object_where_IsAlive_does_not()
    {
        var f = new EngineFixture();
        var probe = f.Add<Probe>("Gone");
        probe.Destroy();
        f.Step();
        Probe? held = probe;
        Assert.NotNull(held?.Updates);           // the fault IsAlive exists for: ?. reads the dead object
        Assert.Null(held.IsAlive() ? held.Updates : null);
    }
}

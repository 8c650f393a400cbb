/*
 * Checks how component types are registered and found again by short name: a clash between two
 * types is refused, a repeat of the same type is accepted, and abstract types are left out.
 * Clashing or copied types are made at run time, by emitting them or by loading the assembly a
 * second time, so that the compiled test assembly holds no duplicates that would upset the other
 * tests.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.Loader;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

public sealed class ComponentRegistryTests
{
    /// <summary>A component type named "Twin" in a throw-away assembly, so the test assembly itself stays free of duplicates.</summary>
    private static Type EmitTwin(string assemblyName)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(assemblyName), AssemblyBuilderAccess.Run);
        // The assembly name doubles as the namespace, so "First" and "Second" give First.Twin and
        // Second.Twin: different full names, one short name.
        var type = assembly.DefineDynamicModule(assemblyName).DefineType(assemblyName + ".Twin", TypeAttributes.Public | TypeAttributes.Sealed, typeof(Component));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        return type.CreateType();
    }

    [Fact]
    public void TwoTypesWithOneShortNameAreRefused()
    {
        var registry = new ComponentRegistry().Add(EmitTwin("First"));

        var e = Assert.Throws<InvalidOperationException>(() => registry.Add(EmitTwin("Second")));
        Assert.Contains("First.Twin", e.Message);
        Assert.Contains("Second.Twin", e.Message);
    }

    [Fact]
    public void RegisteringTheSameTypeOrAssemblyTwiceIsHarmless()
    {
        var registry = new ComponentRegistry().AddAssembly(typeof(ProbeMarker).Assembly).AddAssembly(typeof(ProbeMarker).Assembly).Add(typeof(ProbeMarker));
        Assert.Same(typeof(ProbeMarker), registry.Find("ProbeMarker"));
    }

    [Fact]
    public void LoadedAssembliesGiveEngineAndGameSideComponentsButNoAbstractOnes()
    {
        var registry = ComponentRegistry.FromLoadedAssemblies();

        Assert.Same(typeof(Camera), registry.Find("Camera"));
        Assert.Same(typeof(ValueKindsProbe), registry.Find("ValueKindsProbe"));
        // Behaviour is abstract and so is not listed; the next check shows that lookup is
        // case-sensitive, as "Camera" is found but "camera" is not.
        Assert.Null(registry.Find("Behaviour"));
        Assert.Null(registry.Find("camera"));
    }

    [Fact]
    public void ACopyOfAComponentAssemblyLoadedApartDoesNotNameItsTypesTwice()
    {
        // A copy loaded into its own context still derives from this engine's Component, and an
        // unloaded context lingers among the process's assemblies until it is collected.
        var context = new AssemblyLoadContext("copy of the test components", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(typeof(ProbeMarker).Assembly.Location);
            // Makes sure the copy really holds a second Type with the same full name, without
            // which the rest would prove nothing.
            Assert.NotSame(typeof(ProbeMarker), copy.GetType(typeof(ProbeMarker).FullName!));

            var registry = ComponentRegistry.FromLoadedAssemblies();

            Assert.Same(typeof(ProbeMarker), registry.Find("ProbeMarker"));
        }
        finally
        {
            context.Unload();
        }
    }
}

using SmileClinic.Engine.Core;
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

/// <summary>A loader wired to the probe components, the fixture art and the probe sound and controller lists.</summary>
internal sealed class DataKit
{
    public DataKit()
    {
        // Only this folder's probes: other tests' components in the same assembly are none of the loader's business here.
        Registry = new ComponentRegistry().AddAssembly(typeof(Component).Assembly);
        foreach (var type in typeof(ValueKindsProbe).Assembly.GetTypes())
            if (type.Namespace == typeof(ValueKindsProbe).Namespace && type.IsSubclassOf(typeof(Component))) Registry.Add(type);
        Sprites = new SvgSpriteCatalog(RepositoryPaths.FixtureArt);
        Services = new DataServices(Registry, Sprites, Audio, Controllers);
        Prefabs = new PrefabLibrary(Services);
        Loader = new SceneFileLoader(Services, Prefabs);
    }

    public ComponentRegistry Registry { get; }
    public SvgSpriteCatalog Sprites { get; }
    public ProbeAudio Audio { get; } = new();
    public ProbeControllers Controllers { get; } = new();
    public DataServices Services { get; }
    public PrefabLibrary Prefabs { get; }
    public SceneFileLoader Loader { get; }

    public DataKit WithPrefab(string name, string yaml)
    {
        Prefabs.AddText(name, yaml);
        return this;
    }

    /// <summary>Loads scene text labelled Fixture.scene.yaml (so its name must be Fixture).</summary>
    public SceneFileResult Load(string yaml) => Loader.LoadText(yaml, "Fixture.scene.yaml");

    public IReadOnlyList<SceneObject> LoadOk(string yaml)
    {
        var result = Load(yaml);
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        return result.Roots;
    }
}

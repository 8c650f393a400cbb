/*
 * Loads small scenes that use prefabs written as text and checks the object trees or errors that
 * come out. The tests around the Door prefab start from Kit, then call LoadOk for the root objects
 * when the load must succeed, or Load for the result when the errors are the point. The kit keeps
 * one template per prefab, and instances must be separate copies of it, with their inner
 * references pointing into the copy. The last test leaves scene files aside and instantiates a
 * prefab into a running Runtime, stepping it frame by frame.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Hosting;
using SmileClinic.Engine.Scenes;
using SmileClinic.Engine.Tests.Data.Probes;

namespace SmileClinic.Engine.Tests.Data;

public sealed class PrefabTests
{
    // A door whose probe points into its own tree, holds a list and a record list.
    private const string Door = """
        name: Door
        position: [5, 5]
        components:
          - ValueKindsProbe:
              linked: Hinge
              numbers: [1, 2]
              waypoints: ["", Hinge/Pin]
              bindings:
                - { Target: Hinge, Method: Swing }
        children:
          - name: Hinge
            components:
              - ProbeMarker: { note: plain }
            children:
              - name: Pin
                components:
                  - ValueKindsProbe: { linked: ../.., speed: 1 }
        """;

    /// <summary>
    /// Each call makes a new kit with its own prefabs, so no template is shared between tests.
    /// </summary>
    private static DataKit Kit() => new DataKit().WithPrefab("Door", Door);

    [Fact]
    public void AnOverrideSetsAnInnerObjectsPlaceAndAddsComponentsAndChildrenThere()
    {
        var door = Kit().LoadOk("""
            name: Fixture
            objects:
              - prefab: Door
                overrides:
                  Hinge:
                    position: [3, 4]
                    scale: 2
                    active: false
                    sortingOrder: 5
                    components: [ValueKindsProbe]
                    children:
                      - name: Spring
                        components: [ProbeMarker]
            """)[0];

        var hinge = door.FindChild("Hinge")!;
        // A position of two numbers gets a Z of 0, and a single scale number fills all three axes:
        // 2 becomes (2, 2, 2).
        Assert.Equal((new Vector3(3, 4, 0), new Vector3(2), false, (int?)5), (hinge.LocalPosition, hinge.LocalScale, hinge.ActiveSelf, hinge.SortingOrder));
        // What the override adds comes after what the prefab already has, for the components here
        // and for the children below.
        Assert.Equal(new[] { "ProbeMarker", "ValueKindsProbe" }, hinge.GetComponents<Component>().Select(c => c.GetType().Name));
        Assert.Equal(new[] { "Pin", "Spring" }, hinge.Children.Select(c => c.Name));
        Assert.NotNull(hinge.FindChild("Spring")!.GetComponent<ProbeMarker>());
    }

    /// <summary>
    /// Door has one child of its own, Hinge. Index 0 puts Knob before it, 1 puts it after, and no
    /// index appends it. An index past the end, such as 99, also means last and is not an error.
    /// </summary>
    [Theory]
    [InlineData(null, "Hinge,Knob")]
    [InlineData(0, "Knob,Hinge")]
    [InlineData(1, "Hinge,Knob")]
    [InlineData(99, "Hinge,Knob")]
    public void AnAddedChildTakesItsSiblingIndexAmongThePrefabsOwn(int? index, string order)
    {
        // The eight spaces line the key up with "name" in the same list entry; with no index the
        // key is left out altogether.
        var place = index is null ? "" : $"\n        siblingIndex: {index}";
        var door = Kit().LoadOk($"name: Fixture\nobjects:\n  - prefab: Door\n    children:\n      - name: Knob{place}\n")[0];
        Assert.Equal(order, string.Join(",", door.Children.Select(c => c.Name)));
    }

    /// <summary>
    /// The path starts at the instance and leads to the object at fault, whether that came from the
    /// prefab (Hinge) or was added by the scene (Knob). A negative sibling index is refused, unlike
    /// one that is too large.
    /// </summary>
    [Theory]
    [InlineData("    overrides:\n      Hinge: { scale: big }\n", "Door/Hinge", "scale")]
    [InlineData("    children:\n      - name: Knob\n        siblingIndex: -1\n", "Door/Knob", "siblingIndex")]
    [InlineData("    overrides:\n      Hinge: { children: 3 }\n", "Door/Hinge", "children")]
    public void AMalformedOverrideOrPlaceNamesTheObjectAndKey(string tail, string path, string field)
    {
        var result = Kit().Load("name: Fixture\nobjects:\n  - prefab: Door\n" + tail);
        var error = Assert.Single(result.Errors);
        Assert.Equal((path, field), (error.ObjectPath, error.Field));
    }

    [Fact]
    public void InstanceOverridesRootAndChildFieldsAndAddsAChild()
    {
        var kit = Kit();
        var room = kit.LoadOk("""
            name: Fixture
            objects:
              - name: Room
                children:
                  - prefab: Door
                    name: Front Door
                    position: [100, 0]
                    rotation: 90
                    scale: 2
                    active: false
                    overrides:
                      "": { ValueKindsProbe: { numbers: [9] } }
                      Hinge: { ProbeMarker: { note: squeaky } }
                      Hinge/Pin: { ValueKindsProbe: { speed: 4, linked: Room } }
                    children:
                      - name: Knob
                        components: [ProbeMarker]
            """)[0];

        var door = room.FindChild("Front Door")!;
        Assert.Equal(new Vector3(100, 0, 0), door.LocalPosition);
        // A single rotation number becomes the Z angle.
        Assert.Equal(90f, door.LocalEulerAngles.Z);
        Assert.Equal(new Vector3(2), door.LocalScale);
        Assert.False(door.ActiveSelf);
        Assert.Equal(["Hinge", "Knob"], door.Children.Select(c => c.Name));
        // An overriding list replaces the prefab's list: [1, 2] becomes [9], not [1, 2, 9].
        Assert.Equal([9], door.GetComponent<ValueKindsProbe>()!.numbers);
        Assert.Equal("squeaky", door.FindChild("Hinge")!.GetComponent<ProbeMarker>()!.note);
        var pin = door.FindChild("Hinge/Pin")!.GetComponent<ValueKindsProbe>()!;
        Assert.Equal(4f, pin.speed);
        // An override may point outside the prefab. Room is found in the scene around the instance
        // and replaces the template's link from Pin up to the door.
        Assert.Same(room, pin.linked);

        // The template itself is untouched by the override.
        var template = kit.Prefabs.GetTemplate("Door")!;
        Assert.Equal("plain", template.FindChild("Hinge")!.GetComponent<ProbeMarker>()!.note);
        Assert.Equal([1, 2], template.GetComponent<ValueKindsProbe>()!.numbers);
        // The template is only the pattern for copies, so loading an instance must not put it into
        // a scene.
        Assert.Null(template.Scene);
    }

    [Fact]
    public void TwoInstancesShareNoListsAndTheirReferencesPointIntoThemselves()
    {
        var roots = Kit().LoadOk("""
            name: Fixture
            objects:
              - prefab: Door
                name: A
              - prefab: Door
                name: B
            """);
        var (a, b) = (roots[0], roots[1]);
        var pa = a.GetComponent<ValueKindsProbe>()!;
        var pb = b.GetComponent<ValueKindsProbe>()!;

        // Changes A in two depths, the list itself and a record inside a list. If the copy were
        // shallow at either level, B would show the change.
        pa.numbers.Add(3);
        pa.bindings[0].Method = "Slam";
        Assert.Equal([1, 2], pb.numbers);
        Assert.Equal("Swing", pb.bindings[0].Method);
        Assert.NotSame(pa.waypoints, pb.waypoints);

        // The template's references must be moved over to each copy. Pin's "../.." climbs past
        // Hinge to the door, so in A it must give A and in B it must give B.
        foreach (var door in new[] { a, b })
        {
            var p = door.GetComponent<ValueKindsProbe>()!;
            var hinge = door.FindChild("Hinge")!;
            Assert.Same(hinge, p.linked);
            Assert.Same(hinge, p.bindings[0].Target);
            Assert.Equal([door, door.FindChild("Hinge/Pin")!], p.waypoints);
            Assert.Same(door, door.FindChild("Hinge/Pin")!.GetComponent<ValueKindsProbe>()!.linked);
        }
    }

    [Fact]
    public void PrefabsNestAndAScenePathReachesIntoAnInstance()
    {
        var kit = Kit().WithPrefab("Wall", """
            name: Wall
            children:
              - prefab: Door
                position: [1, 2]
                overrides:
                  Hinge: { ProbeMarker: { note: from wall } }
            """);
        // Watcher stands before House in the file, so its path can only be resolved once the later
        // objects exist too.
        var roots = kit.LoadOk("""
            name: Fixture
            objects:
              - name: Watcher
                components:
                  - ValueKindsProbe: { marker: House/Wall/Door/Hinge }
              - name: House
                children:
                  - prefab: Wall
            """);

        var hinge = roots[1].FindChild("Wall/Door/Hinge")!;
        // The hinge's parent is the door inside the wall, so the place given by the wall, [1, 2],
        // wins over the door's own [5, 5].
        Assert.Equal(new Vector3(1, 2, 0), hinge.Parent!.LocalPosition);
        Assert.Equal("from wall", hinge.GetComponent<ProbeMarker>()!.note);
        // The path names an object, but the field holds a component, so it receives the
        // ProbeMarker found on that object.
        Assert.Same(hinge.GetComponent<ProbeMarker>(), roots[0].GetComponent<ValueKindsProbe>()!.marker);
    }

    [Fact]
    public void ABrokenPrefabBreaksTheSceneThatUsesItAndItsOwnErrorsComeAlong()
    {
        var kit = new DataKit().WithPrefab("Lamp", """
            name: Lamp
            components:
              - ValueKindsProbe: { speed: fast }
            """);

        var result = kit.Load("""
            name: Fixture
            objects:
              - prefab: Lamp
              - prefab: Lamp
                name: Second
            """);

        Assert.Contains(result.Errors, e => e.File == "Fixture.scene.yaml" && e.ObjectPath == "Lamp" && e.Reason.StartsWith("prefab 'Lamp' has errors"));
        // Lamp is used twice in the scene, yet the mistake inside its own file is reported only
        // once.
        Assert.Single(result.Errors, e => e.File == "Lamp.prefab.yaml" && e.Field == "speed");
    }

    [Fact]
    public void RuntimeInstantiateByNameMakesALiveCopy()
    {
        var kit = new DataKit().WithPrefab("Buddy", """
            name: Buddy
            components:
              - DataLoadRecorder: { partner: Hat }
            children:
              - name: Hat
            """);
        var runtime = Runtime.Create();
        var log = new SmileClinic.Engine.Services.MemoryLogSink();
        runtime.Log.AddSink(log);
        runtime.SceneManager.AddToBuild("Empty", scene => scene.CreateObject("Holder"));
        runtime.SceneManager.LoadScene("Empty");
        runtime.Frame(0.016f);

        var holder = runtime.Find("Holder")!;
        var copy = kit.Prefabs.Instantiate(runtime, "Buddy", holder);
        runtime.Frame(0.016f);

        Assert.Same(holder, copy.Parent);
        Assert.True(copy.ActiveInHierarchy);
        // Awake already logs partner=Hat, which shows that the copy's references are filled in
        // before Awake runs.
        Assert.Equal(["Awake Buddy partner=Hat", "Start Buddy"], log.Lines.Select(l => l.Message));
        Assert.Same(copy.FindChild("Hat"), copy.GetComponent<DataLoadRecorder>()!.partner);
        // Instantiate throws for an unknown name, where kit.Prefabs.Load returns a result that did
        // not succeed.
        Assert.Throws<SmileClinic.Engine.Data.SceneDataException>(() => kit.Prefabs.Instantiate(runtime, "Nobody", holder));
    }
}

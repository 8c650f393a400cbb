/*
 * Checks that faulty scene text is refused with an error pointing at its exact spot, while a
 * missing picture or sound, or a controller whose file is broken, gives only a warning. The tests
 * build a new DataKit for each case, so no prefab or error carries over from one to the next.
 * Theory rows hold the YAML with the file, object path, component, field, reason and line expected
 * of it, so moving a line in a row's YAML means changing its number too. Prefab cycles are also
 * tried straight on the kit's prefab library.
 */
using SmileClinic.Engine.Data;
using SmileClinic.Engine.Tests.Data.Probes;
using SmileClinic.Engine.Tests.Files;

namespace SmileClinic.Engine.Tests.Data;

public sealed class MalformedFileTests
{
    /// <summary>
    /// Has to equal the label DataKit.Load gives its text, since it is compared with the error's
    /// file. The same label makes "name: Fixture" compulsory: the row named Lobby fails for that
    /// reason alone.
    /// </summary>
    private const string Scene = "Fixture.scene.yaml";

    // case, yaml, file, object path, component, field, reason fragment, line
    public static TheoryData<string, string, string, string, string?, string?, string, int> Cases => new()
    {
        { "unknown component", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ProbeMarkr
            """, Scene, "Root", "ProbeMarkr", null, "unknown component 'ProbeMarkr'", 5 },
        { "unknown field", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { speeed: 2 }
            """, Scene, "Root", "ValueKindsProbe", "speeed", "unknown field 'speeed'", 5 },
        { "bad vector field", """
            name: Fixture
            objects:
              - name: Root
                children:
                  - name: Arm
                    components:
                      - ValueKindsProbe:
                          offset: [1, up]
            """, Scene, "Root/Arm", "ValueKindsProbe", "offset", "expected [x, y]", 8 },
        { "bad position", """
            name: Fixture
            objects:
              - name: Root
                position: [4]
            """, Scene, "Root", null, "position", "expected [x, y] or [x, y, z]", 4 },
        { "bad colour", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { tint: "#12345" }
            """, Scene, "Root", "ValueKindsProbe", "tint", "colour", 5 },
        { "bad enum", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { mood: Grumpy }
            """, Scene, "Root", "ValueKindsProbe", "mood", "one of Calm, Nervous, Happy", 5 },
        { "enum by number", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { mood: 1 }
            """, Scene, "Root", "ValueKindsProbe", "mood", "one of Calm", 5 },
        { "not a number", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { count: 2.5 }
            """, Scene, "Root", "ValueKindsProbe", "count", "expected a whole number, got '2.5'", 5 },
        { "dangling path", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { linked: Root/Missing }
              - name: Missing
            """, Scene, "Root", "ValueKindsProbe", "linked", "dangling reference: no object at 'Root/Missing'", 5 },
        { "reference to an object without the component", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe:
                      markers: [Root, Other]
              - name: Other
            """, Scene, "Root", "ValueKindsProbe", "markers[0]", "object 'Root' has no ProbeMarker", 6 },
        { "bad field inside a data record list", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe:
                      bindings:
                        - { Target: Root, Method: Open }
                        - { Target: Root, Methd: Close }
            """, Scene, "Root", "ValueKindsProbe", "bindings[1].Methd", "unknown field 'Methd' on ProbeBinding", 8 },
        { "missing prefab", """
            name: Fixture
            objects:
              - name: Room
                children:
                  - prefab: Sofa
            """, Scene, "Room/Sofa", null, "prefab", "missing prefab 'Sofa'", 5 },
        { "prefab cycle", """
            name: Fixture
            objects:
              - prefab: CycleA
            """, "CycleB.prefab.yaml", "CycleB/Back", null, "prefab", "prefab cycle: CycleA -> CycleB -> CycleA", 3 },
        { "controller of the wrong type", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { controller: NotAController }
            """, Scene, "Root", "ValueKindsProbe", "controller", "does not fit", 5 },
        { "controller name with a typo", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { controller: Dor }
            """, Scene, "Root", "ValueKindsProbe", "controller", "unknown animation controller 'Dor'", 5 },
        { "run-time state set from a file", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { isBusy: true }
            """, Scene, "Root", "ValueKindsProbe", "isBusy", "run-time state", 5 },
        { "unknown object key", """
            name: Fixture
            objects:
              - name: Root
                positon: [1, 2]
            """, Scene, "Root", null, null, "unknown object key 'positon'", 4 },
        { "override of a missing child", """
            name: Fixture
            objects:
              - prefab: Door
                overrides:
                  Hinge/Pin: { ProbeMarker: { note: x } }
            """, Scene, "Door/Hinge/Pin", null, "overrides", "no object 'Hinge/Pin'", 5 },
        { "scene name differs from file", """
            name: Lobby
            objects: []
            """, Scene, "", null, "name", "named 'Lobby'", 1 },
        { "YAML syntax error: unclosed list", """
            name: Fixture
            objects:
              - name: Root
                components: [ValueKindsProbe
              - name: Other
            """, Scene, "", null, null, "YAML syntax error", 4 },
        { "YAML syntax error: indentation", """
            name: Fixture
            objects:
              - name: Root
                tag: Player
               position: [1, 2]
            """, Scene, "", null, null, "YAML syntax error", 5 },
        { "YAML syntax error: a tab in the indentation", "name: Fixture\nobjects:\n  - name: Root\n\ttag: A\n", Scene, "", null, null, "a tab in the indentation", 4 },
        { "YAML syntax error: duplicate key", """
            name: Fixture
            objects:
              - name: Root
                tag: A
                tag: B
            """, Scene, "", null, null, "YAML syntax error", 5 },
    };

    /// <summary>
    /// A row has one fault, and the rest of its text must be valid, or the file would be refused
    /// for another reason. In the dangling path row, for example, an object called Missing does
    /// exist, but as a second root, so Root/Missing still leads nowhere.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void MalformedFileIsRefusedWithAnErrorNamingTheSpot(string name, string yaml, string file, string objectPath, string? component, string? field, string reason, int line)
    {
        var kit = new DataKit()
            .WithPrefab("CycleA", "name: CycleA\nchildren:\n  - prefab: CycleB\n")
            .WithPrefab("CycleB", "name: CycleB\nchildren:\n  - prefab: CycleA\n    name: Back\n")
            .WithPrefab("Door", "name: Door\nchildren:\n  - name: Hinge\n    components: [ProbeMarker]\n");

        var result = kit.Load(yaml);

        Assert.False(result.Succeeded, name);
        // One error is enough to withhold the whole file: no roots are handed over, not even those
        // that were read without fault.
        Assert.Empty(result.Roots);
        // Picks the error by its reason, because a row does not promise that it is the only one.
        // If none fits, the message below prints the errors that did come, which shows at once
        // whether a wording has changed.
        var match = result.Errors.FirstOrDefault(e => e.Reason.Contains(reason, StringComparison.Ordinal));
        Assert.True(match is not null, $"{name}: no error containing \"{reason}\" in:\n{string.Join("\n", result.Errors)}");
        Assert.Equal(file, match.File);
        // An object path joins the names from the root down with slashes, as in Root/Arm. It is
        // empty when the fault belongs to the file as a whole, such as a wrong scene name or a
        // syntax error. An instance without a name of its own goes by its prefab's, which gives
        // Room/Sofa for the missing prefab.
        Assert.Equal(objectPath, match.ObjectPath);
        // Null is compared as well: a bad position has a field but no component, and an unknown
        // object key has neither.
        Assert.Equal(component, match.Component);
        // Entries of a list are counted from 0 and nested records follow a dot, so the second
        // binding's misspelt key is bindings[1].Methd.
        Assert.Equal(field, match.Field);
        Assert.Equal(line, match.Line);
        // The printed line carries everything a person needs to find the spot.
        var text = match.ToString();
        Assert.Contains(file, text);
        if (field is not null) Assert.Contains($"'{field}'", text);
    }

    /// <summary>Missing art or sound: the file still loads, with a warning at the spot and a stand-in.</summary>
    public static TheoryData<string, string, string, string, string, string, string, int> MissingAssets => new()
    {
        { "missing sprite", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { icon: ui/nothing }
            """, "Fixture.scene.yaml", "Root", "ValueKindsProbe", "icon", "missing sprite 'ui/nothing'", 5 },
        { "unsized sprite", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { frames: [ui/play, tools/unsized] }
            """, "Fixture.scene.yaml", "Root", "ValueKindsProbe", "frames[1]", "could not be read", 5 },
        { "controller whose file is broken", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { controller: BrokenDoor }
            """, "Fixture.scene.yaml", "Root", "ValueKindsProbe", "controller", "animation controller 'BrokenDoor' could not be loaded", 5 },
        { "missing sound", """
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { sound: whistle }
            """, "Fixture.scene.yaml", "Root", "ValueKindsProbe", "sound", "missing sound 'whistle'", 5 },
    };

    /// <summary>
    /// The controller row differs from its neighbours in Cases by a fine line: a name the
    /// controller list does not know is an error, while a known controller whose file cannot be
    /// loaded, BrokenDoor, is a warning.
    /// </summary>
    [Theory]
    [MemberData(nameof(MissingAssets))]
    public void MissingArtOrSoundLoadsWithAWarningNamingTheSpot(string name, string yaml, string file, string objectPath, string component, string field, string reason, int line)
    {
        var result = new DataKit().Load(yaml);

        // Loading must succeed before the warning is looked at; the errors are printed if it does
        // not.
        Assert.True(result.Succeeded, $"{name}: {string.Join("\n", result.Errors)}");
        var warning = result.Warnings.FirstOrDefault(w => w.Reason.Contains(reason, StringComparison.Ordinal));
        Assert.True(warning is not null, $"{name}: no warning containing \"{reason}\" in:\n{string.Join("\n", result.Warnings)}");
        Assert.True(warning.IsWarning);
        // Compared as one tuple, so a failure shows all five parts of the spot side by side.
        Assert.Equal((file, objectPath, component, field, line), (warning.File, warning.ObjectPath, warning.Component, warning.Field, warning.Line));
        Assert.Contains("warning:", warning.ToString());

        // A picture that is not there becomes a stand-in of that name, drawn as the renderer's placeholder.
        var probe = Assert.Single(result.Roots).GetComponent<ValueKindsProbe>()!;
        // Each row sets a single field, so just one of these four checks applies to it.
        if (field == "icon") Assert.Equal("ui/nothing", probe.icon?.Name);
        // The unreadable picture keeps its place in the list, so the frames still number two and
        // ui/play stays first.
        if (field == "frames[1]") Assert.Equal(new[] { "ui/play", "tools/unsized" }, probe.frames.Select(f => f?.Name));
        if (field == "sound") Assert.Null(probe.sound);
        if (field == "controller") Assert.Null(probe.controller);
    }

    [Fact]
    public void EveryErrorOfAFileIsReportedNotJustTheFirst()
    {
        // Spreads five faults over two objects. The unknown component Nope must not stop the
        // component after it from being read, nor may the faults of A hide the one in B.
        var result = new DataKit().Load("""
            name: Fixture
            objects:
              - name: A
                components:
                  - Nope
                  - ValueKindsProbe: { speed: fast, mood: Sleepy, linked: Z }
              - name: B
                scale: big
            """);

        // The order matters here as well as the content. The reference linked: Z comes last, after
        // B's scale, although it is written on the same line as speed and mood: references are
        // reported once the objects have been read, since a path may lead to an object further
        // down. A null component or field prints as nothing, hence "A|Nope|" and "B||scale".
        Assert.Equal(
            ["A|Nope|", "A|ValueKindsProbe|speed", "A|ValueKindsProbe|mood", "B||scale", "A|ValueKindsProbe|linked"],
            result.Errors.Select(e => $"{e.ObjectPath}|{e.Component}|{e.Field}"));
    }

    [Fact]
    public void CycleReachedFromEitherEndIsReportedInTheFileThatClosesIt()
    {
        // The same ring as in the malformed rows, but entered from CycleB. The chain then runs
        // CycleB, CycleA, CycleB, so the closing line is in CycleA.prefab.yaml, where entering
        // from CycleA puts it in CycleB.prefab.yaml.
        var kit = new DataKit()
            .WithPrefab("CycleA", "name: CycleA\nchildren:\n  - prefab: CycleB\n")
            .WithPrefab("CycleB", "name: CycleB\nchildren:\n  - prefab: CycleA\n");

        var fromB = kit.Prefabs.Load("CycleB");

        // A prefab caught in a cycle gives no template at all, so nothing half built can be placed
        // in a scene.
        Assert.Null(fromB.Template);
        Assert.Contains(fromB.Errors, e => e.File == "CycleA.prefab.yaml" && e.Reason == "prefab cycle: CycleB -> CycleA -> CycleB");
        // The other end is broken too, and says which prefab is to blame.
        Assert.Contains(kit.Prefabs.Load("CycleA").Errors, e => e.Reason.StartsWith("prefab 'CycleB' has errors", StringComparison.Ordinal)
            || e.Reason.StartsWith("prefab cycle", StringComparison.Ordinal));
    }

    /// <summary>
    /// The rows come from HostileYaml, so a case added there is tried on the scene loader too, and
    /// its text is loaded under the Fixture label like the others.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileYaml.Cases), MemberType = typeof(HostileYaml))]
    public void HostileYamlIsRefusedWithItsLineAndReason(string name, string yaml, string reason)
    {
        var result = new DataKit().Load(yaml);

        Assert.False(result.Succeeded, name);
        // Exactly one error is allowed, unlike in the malformed rows, where the matching one is
        // picked from however many there are.
        var error = Assert.Single(result.Errors);
        Assert.True(error.Reason.Contains(reason, StringComparison.Ordinal), $"{name}: {error}");
        Assert.Equal("Fixture.scene.yaml", error.File);
        // The rows carry no line number, so this only asks that the error has one; a line of 0
        // would leave the reader without a spot to look at.
        Assert.True(error.Line > 0, $"{name}: {error}");
    }
}

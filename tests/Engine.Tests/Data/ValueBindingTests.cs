/*
 * Checks how values written in scene YAML end up in objects and component fields. Most tests load
 * a small inline scene through DataKit, take the component from the returned roots and compare its
 * fields with the text. LoadOk is used where the scene must load, and Load where the errors
 * themselves are examined. The cases cover the kinds of value, alternative spellings, transform
 * shorthands, reference paths and the exact spelling of field names. Line numbers and object paths
 * in expected errors depend on the layout of the inline text.
 */
using System.Numerics;
using SmileClinic.Engine.Core;
using SmileClinic.Engine.Rendering;
using SmileClinic.Engine.Tests.Data.Probes;
using Color = SmileClinic.Engine.Mathematics.Color;

namespace SmileClinic.Engine.Tests.Data;

public sealed class ValueBindingTests
{
    [Fact]
    public void EveryValueKindArrivesInTheComponent()
    {
        var kit = new DataKit();
        // Root refers to Later, which is written further down, so references can be resolved only
        // once the objects of the file exist. The mixed forms are deliberate: plain and quoted
        // text, lists in brackets, and binding entries with keys left out.
        var roots = kit.LoadOk("""
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe:
                      isOpen: true
                      count: -3
                      speed: 2.5
                      ratio: 0.125
                      label: "Hello: dentist"
                      mood: Nervous
                      offset: [1.5, -2]
                      target3: [1, 2, 3]
                      tint: "#FF800080"
                      limit: 12
                      linked: Later
                      marker: Later/Tip
                      anyComponent: "Later/Tip#ProbeMarker"
                      icon: ui/play
                      sound: drill
                      controller: Door
                      numbers: [4, 5, 6]
                      weights: [0.5, 1e2]
                      words: [a, "b c"]
                      waypoints: [Later, ./Child, Later/Tip]
                      markers: [Later/Tip, ./Child]
                      bindings:
                        - { Target: Later, Method: Open, Argument: wide }
                        - Method: Close
                      frames: [ui/play, ui/star]
                      Title: Checkup
                children:
                  - name: Child
                    components: [ProbeMarker]
              - name: Later
                children:
                  - name: Tip
                    components:
                      - ProbeMarker: { note: tip }
            """);

        var root = roots[0];
        var later = roots[1];
        var tip = later.FindChild("Tip")!;
        var child = root.FindChild("Child")!;
        var p = root.GetComponent<ValueKindsProbe>()!;

        Assert.True(p.isOpen);
        Assert.Equal(-3, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal(0.125, p.ratio);
        Assert.Equal("Hello: dentist", p.label);
        Assert.Equal(Mood.Nervous, p.mood);
        Assert.Equal(new Vector2(1.5f, -2f), p.offset);
        Assert.Equal(new Vector3(1, 2, 3), p.target3);
        // The digits are read in the order red, green, blue, alpha: FF is 1, 80 is 128/255, 00 is
        // 0, and the last 80 is an alpha of 128/255.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 128 / 255f), p.tint);
        Assert.Equal(12, p.limit);
        Assert.Same(later, p.linked);
        // The path names an object, and the type of the field picks the component on it. The next
        // field adds '#ProbeMarker' to the path to name the component itself.
        Assert.Same(tip.GetComponent<ProbeMarker>(), p.marker);
        Assert.Same(tip.GetComponent<ProbeMarker>(), p.anyComponent);
        Assert.Same(kit.Sprites.Find("ui/play"), p.icon);
        // Width and height come from the SVG file, so this also shows that the sprite was really
        // looked up.
        Assert.Equal((240f, 120f), (p.icon!.Width, p.icon.Height));
        Assert.Same(kit.Audio.Clips["drill"], p.sound);
        Assert.Same(kit.Controllers.Door, p.controller);
        Assert.Equal([4, 5, 6], p.numbers);
        // The second weight is written 1e2, so exponents are accepted and give 100.
        Assert.Equal([0.5f, 100f], p.weights);
        Assert.Equal(["a", "b c"], p.words);
        // The list mixes paths from the scene's roots with './Child', which starts at the object
        // holding the component, and keeps the written order.
        Assert.Equal([later, child, tip], p.waypoints);
        Assert.Equal([tip.GetComponent<ProbeMarker>()!, child.GetComponent<ProbeMarker>()!], p.markers);
        Assert.Equal(2, p.bindings.Count);
        Assert.Equal((later, "Open", "wide"), (p.bindings[0].Target, p.bindings[0].Method, p.bindings[0].Argument));
        // The second binding gives just a Method. Its missing Target stays null and its missing
        // Argument is an empty string.
        Assert.Equal((null, "Close", ""), (p.bindings[1].Target, p.bindings[1].Method, p.bindings[1].Argument));
        Assert.Equal(["ui/play", "ui/star"], p.frames.Select(s => s.Name));
        Assert.Equal("Checkup", p.Title);
        Assert.Equal("tip", tip.GetComponent<ProbeMarker>()!.note);
    }

    [Fact]
    public void FieldsLeftOutKeepTheirDefaults()
    {
        // The component is listed with one field set, so the values checked below come from the
        // component's own initial state.
        var p = new DataKit().LoadOk("""
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { speed: 1 }
            """)[0].GetComponent<ValueKindsProbe>()!;

        Assert.Equal(7, p.count);
        Assert.Equal("default", p.label);
        Assert.Equal(Color.White, p.tint);
        Assert.Null(p.limit);
    }

    /// <summary>
    /// Shorter forms fill in the rest: three colour numbers or six hex digits get an alpha of 1,
    /// and a two-number vector gets a Z of 0. For example, 33 in hex is 51, and 51/255 is 0.2.
    /// </summary>
    [Theory]
    [InlineData("tint: [1, 0, 0.5]", "1,0,0.5,1")]
    [InlineData("tint: \"#336699\"", "0.2,0.4,0.6,1")]
    [InlineData("target3: [4, 5]", "4,5,0")]
    [InlineData("linked: null", "")]
    [InlineData("linked: Root", "Root")]
    [InlineData("label: ~", "")]
    [InlineData("limit: null", "")]
    [InlineData("isOpen: False", "False")]
    public void AlternativeSpellingsOfAValue(string field, string expected)
    {
        var p = new DataKit().LoadOk($$"""
            name: Fixture
            objects:
              - name: Root
                components:
                  - ValueKindsProbe: { count: 1, {{field}} }
            """)[0].GetComponent<ValueKindsProbe>()!;

        // The text before the first colon is the field's name, which picks the value to print
        // below.
        var name = field[..field.IndexOf(':')];
        // Values are turned into text so that one theory can compare different types. A null
        // prints as an empty string, and colours are rounded to two decimals to hide float noise.
        string actual = name switch
        {
            "tint" => $"{p.tint.R:0.##},{p.tint.G:0.##},{p.tint.B:0.##},{p.tint.A:0.##}",
            "target3" => $"{p.target3.X},{p.target3.Y},{p.target3.Z}",
            "linked" => p.linked?.Name ?? "",
            "label" => p.label ?? "",
            "limit" => p.limit?.ToString() ?? "",
            "isOpen" => p.isOpen.ToString(),
            _ => throw new ArgumentException(name),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The expected text is position, then rotation, then scale. A single rotation number turns
    /// about Z, and a single scale number applies to the three axes. With two numbers, Z keeps its
    /// default: 0 for a position but 1 for a scale, so 'scale: [2, 3]' gives 2,3,1.
    /// </summary>
    [Theory]
    [InlineData("position: [10, -20]", "10,-20,0|0,0,0|1,1,1")]
    [InlineData("position: [1, 2, 3]", "1,2,3|0,0,0|1,1,1")]
    [InlineData("rotation: 45", "0,0,0|0,0,45|1,1,1")]
    [InlineData("rotation: [10, 20, 30]", "0,0,0|10,20,30|1,1,1")]
    [InlineData("scale: 2", "0,0,0|0,0,0|2,2,2")]
    [InlineData("scale: [2, 3]", "0,0,0|0,0,0|2,3,1")]
    public void TransformShorthands(string line, string expected)
    {
        var o = new DataKit().LoadOk($"""
            name: Fixture
            objects:
              - name: Root
                {line}
            """)[0];

        static string V(Vector3 v) => $"{v.X},{v.Y},{v.Z}";
        Assert.Equal(expected, $"{V(o.LocalPosition)}|{V(o.LocalEulerAngles)}|{V(o.LocalScale)}");
    }

    [Fact]
    public void ObjectSettingsAndComponentOrderArePreserved()
    {
        var roots = new DataKit().LoadOk("""
            name: Fixture
            objects:
              - name: Main Camera
                tag: MainCamera
                sortingOrder: 5
                components:
                  - Camera: { OrthographicSize: 7, BackgroundColor: "#000000" }
                  - ProbeMarker
                  - ProbeMarker: { note: second }
              - name: Hidden
                active: false
                children:
                  - name: Inside
            """);

        var cam = roots[0];
        Assert.Equal("MainCamera", cam.Tag);
        Assert.Equal(5, cam.SortingOrder);
        // The same component type may be listed twice, and the list holds just what the file
        // names. The cast of Components[2] below relies on that order.
        Assert.Equal(["Camera", "ProbeMarker", "ProbeMarker"], cam.Components.Select(c => c.GetType().Name));
        Assert.Equal(7f, cam.GetComponent<Camera>()!.OrthographicSize);
        Assert.Equal("second", ((ProbeMarker)cam.Components[2]).note);
        Assert.False(roots[1].ActiveSelf);
        // ActiveSelf is the object's own flag, so an inactive parent leaves the child's flag true.
        Assert.True(roots[1].FindChild("Inside")!.ActiveSelf);
    }

    /// <summary>
    /// The reference is written on Root/Arm. A path that starts with a dot is followed from Arm,
    /// and others start at the scene's roots. So 'Arm' alone dangles because no root has that name,
    /// '../../Later' dangles because it climbs above Root, and an empty step as in 'Root//Arm' is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("Root/Arm/Hand", "Hand")]
    [InlineData("Later", "Later")]
    [InlineData("Twin/B", "B")]
    [InlineData(".", "Arm")]
    [InlineData("./", "Arm")]
    [InlineData("./Hand", "Hand")]
    [InlineData("..", "Root")]
    [InlineData("../Arm2", "Arm2")]
    [InlineData("../../Later", null)]
    [InlineData("Arm", null)]
    [InlineData("Root//Arm", null)]
    public void ReferencePaths(string path, string? expected)
    {
        // "Twin" appears twice at the root; the second one holds "B".
        var result = new DataKit().Load($$"""
            name: Fixture
            objects:
              - name: Root
                children:
                  - name: Arm
                    components:
                      - ValueKindsProbe: { linked: "{{path}}" }
                    children:
                      - name: Hand
                  - name: Arm2
              - name: Twin
                children: [{ name: A }]
              - name: Twin
                children: [{ name: B }]
              - name: Later
            """);

        if (expected is null)
        {
            var error = Assert.Single(result.Errors);
            // The error names the object and field that hold the reference, not the target that
            // could not be found.
            Assert.Equal(("Root/Arm", "linked"), (error.ObjectPath, error.Field));
            Assert.StartsWith("dangling reference", error.Reason);
            return;
        }
        Assert.True(result.Succeeded, string.Join("\n", result.Errors));
        Assert.Equal(expected, result.Roots[0].FindChild("Arm")!.GetComponent<ValueKindsProbe>()!.linked!.Name);
    }

    [Fact]
    public void EngineFieldIsReachedByItsDeclaredName()
    {
        var cam = new DataKit().LoadOk("""
            name: Fixture
            objects:
              - name: C
                components:
                  - Camera: { OrthographicSize: 3 }
            """)[0].GetComponent<Camera>()!;
        Assert.Equal(3f, cam.OrthographicSize);
    }

    /// <summary>
    /// Field names must match the declared case exactly, for fields starting with a capital or a
    /// small letter alike.
    /// </summary>
    [Theory]
    [InlineData("Camera", "orthographicSize", "OrthographicSize")]
    [InlineData("Camera", "ORTHOGRAPHICSIZE", "OrthographicSize")]
    [InlineData("ValueKindsProbe", "title", "Title")]
    [InlineData("ValueKindsProbe", "IsOpen", "isOpen")]
    public void AnyOtherSpellingIsAnErrorNamingTheDeclaredOne(string component, string written, string declared)
    {
        var result = new DataKit().Load($$"""
            name: Fixture
            objects:
              - name: Holder
                children:
                  - name: C
                    components:
                      - {{component}}: { {{written}}: 3 }
            """);
        // One error is expected even for IsOpen, where 3 would not suit a bool either: the wrong
        // name is reported without a second complaint about its value.
        var error = Assert.Single(result.Errors);
        Assert.Equal((7, "Holder/C", component, written), (error.Line, error.ObjectPath, error.Component, error.Field));
        Assert.Contains($"spelt '{declared}'", error.Reason);
    }
}

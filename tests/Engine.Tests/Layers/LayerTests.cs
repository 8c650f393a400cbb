/*
 * Holds the source tree to its layer order by reading the source files as text. NamespaceGraph
 * finds the folders that a file names, using a table of type names taken by reflection from the
 * built engine, and a folder's position in EngineOrder serves as its rank. Two tests check the
 * engine's folders against that order, and another checks the references between projects. The
 * remaining two try the graph on short made-up sources, so that a mistake in the reader is not
 * taken for a clean tree.
 */
using System.Reflection;
using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Tests.Layers;

/// <summary>
/// The engine's folders depend one way, from the bottom up; a folder may use the folders
/// listed before it and never one after it. Game may not use the desktop; the engine uses
/// neither. The order is written out in the README's "Layers" section.
/// </summary>
public class LayerTests
{
    /// <summary>Bottom first: mathematics, safe file reading and the device services; the object model; the systems;
    /// the widgets; scenes and data files; the runtime host that owns the frame loop.</summary>
    public static readonly string[] EngineOrder =
    [
        "Mathematics", "Files", "Services",
        "Core",
        "Scheduling", "Rendering", "Input", "Physics", "Animation", "Tweening", "Audio", "Particles",
        "UI",
        "Scenes", "Data",
        "Hosting",
    ];

    /// <summary>
    /// Built once from the compiled engine and shared by the tests that read the real sources, so
    /// new types are known without a list to maintain here.
    /// </summary>
    private static readonly NamespaceGraph s_engine = new("SmileClinic.Engine", EngineTypesByFolder());

    [Fact]
    public void NoEngineFolderUsesOneAboveIt()
    {
        var problems = new List<string>();
        foreach (var (path, text) in Sources("src/Engine"))
        {
            var folder = s_engine.DeclaredFolder(text);
            // The index is the rank. Input is 6, so its use of Core (3) passes and a use of UI
            // (12) is reported; a folder's use of itself has equal rank and passes.
            var rank = Array.IndexOf(EngineOrder, folder);
            // A folder missing from the order, or a file with no engine namespace, gives -1. It is
            // reported once and skipped, because any listed folder would count as above -1.
            if (rank < 0)
            {
                problems.Add($"{path}: namespace {folder} is not in the layer order");
                continue;
            }
            foreach (var (used, line) in s_engine.Uses(text))
                if (Array.IndexOf(EngineOrder, used) > rank) problems.Add($"{path}:{line}: {folder} uses {used}, which is above it");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryEngineFolderIsInTheOrderAndItsFilesDeclareIt()
    {
        var engine = Path.Combine(RepositoryRoot(), "src", "Engine");
        var folders = Directory.GetDirectories(engine).Select(Path.GetFileName).Where(n => n is not ("bin" or "obj")).Order().ToArray();
        // Both sides are sorted, so this compares the sets of names: a folder on disk that is not
        // listed fails, and so does a listed one that is gone.
        Assert.Equal(EngineOrder.Order(), folders);
        // Element 2 of "src/Engine/UI/Image.cs" is "UI". For a file lying directly in src/Engine
        // it is the file's own name, which matches no namespace, so such a file fails.
        foreach (var (path, text) in Sources("src/Engine"))
            Assert.True(path.Split('/')[2] == s_engine.DeclaredFolder(text), $"{path} declares {s_engine.DeclaredFolder(text)}");
    }

    [Theory]
    [InlineData("src/Engine", "SmileClinic.Game")]
    [InlineData("src/Engine", "SmileClinic.Desktop")]
    [InlineData("src/Game", "SmileClinic.Desktop")]
    public void ALowerProjectDoesNotNameAHigherOne(string project, string forbidden)
    {
        // Searches the raw text, so a mention in a comment counts too. The dot form catches full
        // names and sub-namespaces, the semicolon form a plain using line.
        var problems = Sources(project).Where(s => s.Text.Contains(forbidden + ".", StringComparison.Ordinal) || s.Text.Contains("using " + forbidden + ";", StringComparison.Ordinal))
            .Select(s => s.Path).ToList();
        var csproj = Directory.GetFiles(Path.Combine(RepositoryRoot(), project), "*.csproj").Single();
        // "SmileClinic.Desktop" gives "Desktop", hence the search for "Desktop/Desktop.csproj". A
        // project reference is a problem even if no source file uses it.
        var higher = forbidden.Split('.')[1];
        if (File.ReadAllText(csproj).Contains($"{higher}/{higher}.csproj", StringComparison.Ordinal)) problems.Add(csproj);
        Assert.True(problems.Count == 0, $"{project} names {forbidden}:\n" + string.Join("\n", problems));
    }

    // The reader itself, on small sources: each way of reaching a folder is seen, and look-alikes are not.
    [Theory]
    [InlineData("using SmileClinic.Engine.UI;", "UI")]
    [InlineData("using SmileClinic.Engine.Audio.Synthesis;", "Audio")]
    [InlineData("var i = new SmileClinic.Engine.UI.Image();", "UI")]
    [InlineData("if (c is UI.CanvasGroup g) return;", "UI")]
    [InlineData("public sealed class Image : Core.Behaviour, Input.IPointerHitArea", "Core,Input")]
    [InlineData("using Color = SmileClinic.Engine.Mathematics.Color;", "Mathematics")]
    [InlineData("Input.BeginFrame();", "")]                       // a property named like a folder
    [InlineData("runtime.Physics.Step();", "")]                    // member access, not a qualifier
    [InlineData("// UI.CanvasGroup is mentioned in a comment", "")]
    [InlineData("namespace SmileClinic.Engine.UI;", "")]           // declaring is not using
    [InlineData("using System.Numerics;", "")]
    public void TheReaderSeesEveryWayOfNamingAFolder(string source, string expected)
    {
        // A small fixed table, so the rows do not depend on the engine's real types. Audio and
        // Mathematics are left out yet still found, because names written out in full are not
        // checked against the table.
        var graph = new NamespaceGraph("SmileClinic.Engine", new Dictionary<string, HashSet<string>>
        {
            ["UI"] = ["Image", "CanvasGroup"],
            ["Core"] = ["Behaviour"],
            ["Input"] = ["IPointerHitArea", "InputSystem"],
            ["Physics"] = ["Physics2D"],
        });
        var found = graph.Uses(source).Select(u => u.Folder).Distinct().Order();
        // Splitting an empty string would give one empty entry, so a row that expects nothing is
        // handled apart. The expected names are sorted like the found ones.
        Assert.Equal(expected.Length == 0 ? [] : expected.Split(',').Order(), found);
    }

    [Fact]
    public void AViolationNamesTheFileAndLine()
    {
        var graph = new NamespaceGraph("SmileClinic.Engine", new Dictionary<string, HashSet<string>> { ["UI"] = ["Image"] });
        const string source = "using System.Numerics;\nnamespace SmileClinic.Engine.Input;\n\nclass Router { bool Hit(object c) => c is UI.Image; }\n";
        Assert.Equal("Input", graph.DeclaredFolder(source));
        Assert.Equal([("UI", 4)], graph.Uses(source));
    }

    private static Dictionary<string, HashSet<string>> EngineTypesByFolder()
    {
        var map = new Dictionary<string, HashSet<string>>();
        foreach (var type in typeof(Runtime).Assembly.GetTypes())
        {
            // The trailing dot also leaves out types declared directly in the root namespace,
            // which belong to no folder.
            if (type.Namespace is not { } ns || !ns.StartsWith("SmileClinic.Engine.", StringComparison.Ordinal)) continue;
            // Sub-namespaces fold into their first level: "SmileClinic.Engine.Audio.Synthesis" is
            // filed under "Audio".
            var folder = ns["SmileClinic.Engine.".Length..].Split('.')[0];
            // Reflection names a generic type with its arity, such as "List`1", while source text
            // has just "List".
            var name = type.Name.Split('`')[0];
            if (!map.TryGetValue(folder, out var set)) map[folder] = set = [];
            set.Add(name);
        }
        return map;
    }

    private static IEnumerable<(string Path, string Text)> Sources(string project)
    {
        var root = RepositoryRoot();
        var dir = Path.Combine(root, project);
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order())
        {
            // Forward slashes on each platform, as the split in the folder test and the filter
            // below depend on them.
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            // Build output also holds .cs files, which are not part of the layered source.
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)) continue;
            yield return (relative, File.ReadAllText(file));
        }
    }

    private static string RepositoryRoot() => Data.RepositoryPaths.Root;
}

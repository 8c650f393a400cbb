/*
 * Checks label widths straight from the scene YAML, without starting the game. Labels loads a
 * scene and Walk goes down its object tree, yielding a Label for each object that has both a Text
 * and a RectTransform with a Width. Width then measures a string in the fallback face for
 * comparison with the box. One test measures the texts written in the scenes; the other two borrow
 * a box from Startup and measure strings supplied by game code.
 */
using SkiaSharp;
using SmileClinic.EndToEnd.Support;
using SmileClinic.Engine.Services;
using SmileClinic.Game.Ads;
using SmileClinic.Game.Menus;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.EndToEnd.Menus;

/// <summary>
/// The menus' labels are laid out on one line per '\n' and never shrink, so each must fit its
/// box in the widest face the game may end up with: DejaVu Sans, the fallback on a desktop
/// without the rounded fonts.
/// </summary>
public sealed class MenuLabelFitTests
{
    /// <summary>
    /// Fails when the font is missing, because widths measured in a substitute face would prove
    /// nothing about this one.
    /// </summary>
    private static readonly SKTypeface s_fallback = SKFontManager.Default.MatchFamily("DejaVu Sans", SKFontStyle.Bold)
        ?? throw new InvalidOperationException("DejaVu Sans (fonts-dejavu-core) is not installed");

    public static TheoryData<string> Scenes() => new() { "MainScene", "Startup" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void EveryLabelOfTheSceneFitsItsBox(string scene)
    {
        var labels = Labels(scene).ToList();
        // Without this, a walk that found no labels would let the test pass unchecked.
        Assert.NotEmpty(labels);
        // Gathers all misfits so that one run reports them together. An exact fit passes. The
        // message rounds, so 100.4 against 100 prints as "100 > 100".
        var tooWide = labels
            .Where(l => Width(l.Value, l.FontSize) > l.BoxWidth)
            .Select(l => $"{l.Path} \"{l.Value}\": {Width(l.Value, l.FontSize):0} > {l.BoxWidth:0}")
            .ToList();
        Assert.True(tooWide.Count == 0, string.Join("\n", tooWide));
    }

    [Fact]
    public void EveryQuestionOfTheGrownUpCheckFitsItsBox()
    {
        // Single throws if the path matches no label or several, so renaming the object in the
        // scene breaks this test visibly.
        var box = Labels("Startup").Single(l => l.Path.EndsWith("ParentalGate/Panel/Card/Question/Text", StringComparison.Ordinal));
        for (var number = 1; number <= 9; number++)
        {
            var question = ParentalGate.QuestionFor(number);
            Assert.True(Width(question, box.FontSize) <= box.BoxWidth, $"\"{question}\" is wider than {box.BoxWidth}");
        }
    }

    [Theory]
    [InlineData(AdNetworks.KeyA)]
    [InlineData(AdNetworks.KeyB)]
    [InlineData(AdNetworks.KeyC)]
    [InlineData(AdNetworks.KeyD)]
    public void TheFullScreenAdvertisementsMarkFitsBesideItsCloseButton(string network)
    {
        // Only the font size and box width are taken from the scene; the text measured is the one
        // AdDisplay gives for the network.
        var box = Labels("Startup").Single(l => l.Path.EndsWith("AdDisplay/FullScreen/Label", StringComparison.Ordinal));
        var label = AdDisplay.FullScreenLabelFor(network);
        Assert.True(Width(label, box.FontSize) <= box.BoxWidth, $"\"{label}\" is wider than {box.BoxWidth}");
    }

    /// <summary>
    /// The widest line decides, not the sum: "ab\nabcd" measures as "abcd".
    /// </summary>
    private static float Width(string text, float fontSize)
    {
        using var font = new SKFont(s_fallback, fontSize);
        return text.Split('\n').Max(line => font.MeasureText(line));
    }

    private sealed record Label(string Path, string Value, float FontSize, float BoxWidth);

    /// <summary>
    /// The file is parsed at the call, but the walk runs lazily over nodes already in memory, so
    /// the reader can be closed first.
    /// </summary>
    private static IEnumerable<Label> Labels(string scene)
    {
        var file = Path.Combine(GameProcess.RepoRoot, "content", "scenes", scene + ".scene.yaml");
        var yaml = new YamlStream();
        using (var reader = File.OpenText(file)) yaml.Load(reader);
        var root = (YamlMappingNode)yaml.Documents[0].RootNode;
        return ((YamlSequenceNode)root["objects"]).Children.SelectMany(o => Walk((YamlMappingNode)o, ""));
    }

    /// <summary>
    /// Yields an object's own label before those of its children, and still descends when the
    /// object has none. Paths start with a slash, as the roots get an empty parent.
    /// </summary>
    private static IEnumerable<Label> Walk(YamlMappingNode node, string parent)
    {
        var path = parent + "/" + Scalar(node, "name");
        if (node.Children.TryGetValue("components", out var components))
        {
            YamlMappingNode? text = null, rect = null;
            foreach (var component in ((YamlSequenceNode)components).Children.OfType<YamlMappingNode>())
            {
                if (component.Children.TryGetValue("Text", out var t) && t is YamlMappingNode tm) text = tm;
                if (component.Children.TryGetValue("RectTransform", out var r) && r is YamlMappingNode rm) rect = rm;
            }
            // Without a Width there is no box to compare with, so such a text is passed over.
            if (text is not null && rect is not null && rect.Children.ContainsKey("Width"))
            {
                // A Text that names no FontSize is measured at 32.
                var fontSize = text.Children.ContainsKey("FontSize") ? Number(text, "FontSize") : 32f;
                yield return new Label(path, Scalar(text, "Value") ?? "", fontSize, Number(rect, "Width"));
            }
        }
        if (!node.Children.TryGetValue("children", out var children)) yield break;
        foreach (var child in ((YamlSequenceNode)children).Children.OfType<YamlMappingNode>())
            foreach (var label in Walk(child, path))
                yield return label;
    }

    private static string? Scalar(YamlMappingNode node, string key) =>
        node.Children.TryGetValue(key, out var value) ? ((YamlScalarNode)value).Value : null;

    /// <summary>
    /// The key must be present: Scalar gives null for a missing one and Parse throws on it, so
    /// callers test ContainsKey first.
    /// </summary>
    private static float Number(YamlMappingNode node, string key) =>
        float.Parse(Scalar(node, key)!, System.Globalization.CultureInfo.InvariantCulture);
}

/*
 * Interprets parsed YAML nodes for the loaders, answering a wrong shape with false or null so that
 * the caller can word the error, with Describe supplying the text for what was found. Numbers
 * relies on TryFloat for each entry, so both accept the same number format.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>Small readers for the scalar shapes data files use: null, numbers, lists of numbers.</summary>
internal static class YamlValues
{
    /// <summary>
    /// Quoted scalars do not count, so "null" in quotes stays ordinary text.
    /// </summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s
        && (s.Value is null || s.Value.Length == 0 || s.Value == "~" || s.Value is "null" or "Null" or "NULL");

    public static string Describe(YamlNode node) => node switch
    {
        YamlScalarNode s => $"'{s.Value}'",
        YamlSequenceNode seq when seq.Children.All(c => c is YamlScalarNode) && seq.Children.Count <= 8 =>
            "[" + string.Join(", ", seq.Children.Select(c => ((YamlScalarNode)c).Value)) + "]",
        YamlSequenceNode => "a list",
        YamlMappingNode => "a map",
        _ => "an alias",
    };

    public static bool TryFloat(YamlNode node, out float value)
    {
        value = 0;
        // The finite check turns away "NaN" and overflow such as "1e39", which parses to infinity;
        // value may still hold that result, so use it only on true.
        return node is YamlScalarNode { Value: { } text }
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)
            && float.IsFinite(value);
    }

    /// <summary>A list of minCount..maxCount numbers; null when the node is anything else.</summary>
    public static float[]? Numbers(YamlNode node, int minCount, int maxCount)
    {
        if (node is not YamlSequenceNode seq || seq.Children.Count < minCount || seq.Children.Count > maxCount) return null;
        var result = new float[seq.Children.Count];
        // One bad entry rejects the whole list.
        for (var i = 0; i < result.Length; i++)
            if (!TryFloat(seq.Children[i], out result[i])) return null;
        return result;
    }
}

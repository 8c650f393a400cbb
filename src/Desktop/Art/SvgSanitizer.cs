using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace SmileClinic.Desktop.Art;

/// <summary>
/// Keeps the rasteriser inside the file: before an SVG is parsed, every reference that
/// points outside it is taken out, of any scheme (http, file, a relative path), in any
/// place it can hide: <c>href</c> attributes (images, uses, filters, includes), <c>url(...)</c>
/// in attributes and styles, CSS imports, and the document type's external entities.
/// What stays are references to the file's own elements (<c>#id</c>) and pictures carried
/// inside it as data (PNG, JPEG, GIF, WebP; an embedded SVG could reach out in turn).
/// Each refused reference is reported, so the artist can see why a part is missing.
/// </summary>
internal static partial class SvgSanitizer
{
    private static readonly XmlReaderSettings s_reader = new()
    {
        // The document type is never read, so its entities are never fetched or expanded.
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
    };

    private static readonly string[] s_inlinePictures = { "data:image/png", "data:image/jpeg", "data:image/jpg", "data:image/gif", "data:image/webp" };

    /// <summary>The SVG text with nothing outside it referenced; <paramref name="refused"/> gets each reference taken out.</summary>
    public static string Clean(string svgText, ICollection<string> refused)
    {
        XDocument doc;
        using (var reader = XmlReader.Create(new StringReader(svgText), s_reader))
            doc = XDocument.Load(reader);
        doc.DocumentType?.Remove();
        foreach (var element in doc.Descendants().ToList())
        {
            foreach (var attribute in element.Attributes().ToList())
            {
                if (attribute.IsNamespaceDeclaration) continue;
                var value = attribute.Value;
                if (attribute.Name.LocalName == "href" && !IsInside(value))
                {
                    refused.Add($"<{element.Name.LocalName} {attribute.Name.LocalName}=\"{Short(value)}\">");
                    attribute.Remove();
                }
                else if (OutsideUrl(value) is { } url)
                {
                    refused.Add($"<{element.Name.LocalName} {attribute.Name.LocalName}=\"...url({Short(url)})...\">");
                    attribute.Remove();
                }
            }
            if (element.Name.LocalName == "style" && (element.Value.Contains("@import", StringComparison.OrdinalIgnoreCase) || OutsideUrl(element.Value) is not null))
            {
                refused.Add($"<style> with {(OutsideUrl(element.Value) is { } url ? $"url({Short(url)})" : "@import")}");
                element.Remove();
            }
        }
        return doc.ToString(SaveOptions.DisableFormatting);
    }

    private static bool IsInside(string reference)
    {
        var r = reference.Trim();
        if (r.StartsWith('#')) return true;
        foreach (var prefix in s_inlinePictures)
            if (r.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static string? OutsideUrl(string text)
    {
        if (!text.Contains("url", StringComparison.OrdinalIgnoreCase)) return null;
        foreach (Match m in UrlPattern().Matches(text))
        {
            var target = m.Groups[1].Value.Trim().Trim('"', '\'');
            if (!IsInside(target)) return target;
        }
        return null;
    }

    private static string Short(string text) => text.Length <= 80 ? text : text[..77] + "...";

    [GeneratedRegex(@"url\s*\(\s*([^)]*)\)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex UrlPattern();
}

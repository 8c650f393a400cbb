using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>Reads one YAML document, turning syntax errors into data errors with their line and column.</summary>
internal static class YamlFile
{
    public static YamlNode? Parse(string text, FileBuildContext ctx)
    {
        var stream = new YamlStream();
        var parser = new Parser(new StringReader(text));
        try
        {
            stream.Load(parser);
        }
        catch (YamlException e)
        {
            ctx.Errors.Add(new DataError(ctx.File, "", null, null, "YAML syntax error: " + Clean(e), (int)e.Start.Line, (int)e.Start.Column));
            return null;
        }
        catch (InvalidOperationException)
        {
            // Some malformed input trips the scanner itself; the last event read is the best position there is.
            var at = parser.Current?.End ?? Mark.Empty;
            ctx.Errors.Add(new DataError(ctx.File, "", null, null, "YAML syntax error: cannot read on from here (an unclosed [ or { is a common cause)", (int)at.Line, (int)at.Column));
            return null;
        }
        if (stream.Documents.Count != 1)
        {
            ctx.Errors.Add(new DataError(ctx.File, "", null, null, stream.Documents.Count == 0 ? "the file is empty" : "the file holds more than one YAML document"));
            return null;
        }
        return stream.Documents[0].RootNode;
    }

    /// <summary>YamlDotNet prefixes its messages with the position, which the error already carries.</summary>
    private static string Clean(YamlException e)
    {
        var message = e.InnerException is YamlException inner && inner.Message.Length > 0 ? inner.Message : e.Message;
        var cut = message.IndexOf("): ", StringComparison.Ordinal);
        return message.StartsWith("(Line", StringComparison.Ordinal) && cut >= 0 ? message[(cut + 3)..] : message;
    }
}

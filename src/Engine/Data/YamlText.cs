using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>
/// A file's text and what it parsed to, apart from any one load's context, so that it can be
/// made on a worker ahead of the load. The text is what a later load compares with the file
/// as it is then: only the same text may use this parse.
/// </summary>
internal sealed record YamlText(string Text, YamlNode? Root, string? Problem, int Line = 0, int Column = 0);

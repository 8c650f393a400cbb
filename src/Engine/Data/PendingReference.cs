using YamlDotNet.RepresentationModel;

namespace SmileClinic.Engine.Data;

/// <summary>An object or component reference waiting for the whole file to be built, so it may point forward.</summary>
internal sealed record PendingReference(FieldSite Site, YamlNode Node, string Path, Type TargetType, Action<object?> Assign);

using SmileClinic.Engine.Core;

namespace SmileClinic.Engine.Data;

/// <summary>Where a value sits: the object that holds it, its path in the file, the component and the field (with list indices).</summary>
internal readonly record struct FieldSite(SceneObject Holder, string ObjectPath, string? Component, string? Field)
{
    public FieldSite WithField(string field) => this with { Field = Field is null ? field : Field + "." + field };
    public FieldSite WithIndex(int index) => this with { Field = (Field ?? "") + "[" + index + "]" };
}

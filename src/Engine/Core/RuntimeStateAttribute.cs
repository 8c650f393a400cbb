namespace SmileClinic.Engine.Core;

/// <summary>
/// Marks a component field as run-time state: it is not read from data files and
/// a copy of the object starts with the field's default instead of the original's value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute { }

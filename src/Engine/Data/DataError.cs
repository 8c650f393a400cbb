using System.Text;

namespace SmileClinic.Engine.Data;

/// <summary>
/// One problem found in a scene or prefab file: where it is (file, line, object
/// path, component, field) and what is wrong, worded for the person editing the file.
/// A warning (missing art or sound) does not stop the file from loading: the game
/// carries on with a placeholder, and content checks still treat it as a fault.
/// </summary>
public sealed record DataError(string File, string ObjectPath, string? Component, string? Field, string Reason, int Line = 0, int Column = 0, bool IsWarning = false)
{
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line > 0) sb.Append(':').Append(Line).Append(':').Append(Column);
        sb.Append(':');
        if (ObjectPath.Length > 0) sb.Append(" object '").Append(ObjectPath).Append('\'');
        if (Component is not null) sb.Append(" component ").Append(Component);
        if (Field is not null) sb.Append(" field '").Append(Field).Append('\'');
        sb.Append(IsWarning ? " - warning: " : " - ").Append(Reason);
        return sb.ToString();
    }
}

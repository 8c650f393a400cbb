namespace SmileClinic.Engine.Animation;

/// <summary>A controller file that cannot be used, with where in it and why.</summary>
public sealed class AnimationFormatException : Exception
{
    public AnimationFormatException(string file, string where, string reason, int line)
        : base($"{file}{(line > 0 ? $" (line {line})" : "")}: {where}: {reason}")
    {
        File = file;
        Where = where;
        Reason = reason;
        Line = line;
    }

    public string File { get; }
    public string Where { get; }
    public string Reason { get; }
    public int Line { get; }
}

namespace SmileClinic.Engine.UI;

/// <summary>
/// One call a button makes when clicked: the method named <see cref="Method"/> on every
/// behaviour of the object at <see cref="Target"/>, with an optional argument (converted to
/// the method's parameter type: "3" reaches an int parameter as 3).
/// </summary>
public sealed class ButtonBinding
{
    public string Target = "";
    public string Method = "";
    public string? Argument;

    public ButtonBinding() { }

    public ButtonBinding(string target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public override string ToString() => Argument is null ? $"{Target}.{Method}()" : $"{Target}.{Method}({Argument})";
}

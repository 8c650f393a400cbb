namespace SmileClinic.Engine.Core;

/// <summary>A running timed sequence, owned by one behaviour. The handle stays valid after it ends.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator<Wait>> Stack = new();

    internal Coroutine(Behaviour owner, IEnumerator<Wait> routine, string? methodName)
    {
        Owner = owner;
        MethodName = methodName;
        Stack.Push(routine);
    }

    public Behaviour Owner { get; }
    public string? MethodName { get; }
    public bool IsRunning { get; internal set; } = true;

    internal Wait Current;
    internal double ResumeAt;
    internal int ResumeFrame;
}

namespace SmileClinic.Desktop.Monkey;

/// <summary>What the monkey's finger is doing; each runs over one or more frames.</summary>
internal enum GestureKind : byte
{
    None,
    Tap,
    QuickTap,
    Press,
    LongHold,
    Drag,
    Rub,
    Hover,
    Back,
    Idle,
    Navigate,
}

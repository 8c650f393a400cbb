namespace SmileClinic.Engine.Tweening;

/// <summary>What a tween does at the end of a pass.</summary>
public enum LoopType
{
    /// <summary>One pass, then done.</summary>
    None,

    /// <summary>Jump back to the start and play the pass again.</summary>
    Loop,

    /// <summary>Play the pass backwards, then forwards again, and so on; each leg counts as one loop.</summary>
    PingPong,
}

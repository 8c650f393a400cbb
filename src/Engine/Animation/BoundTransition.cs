namespace SmileClinic.Engine.Animation;

/// <summary>A transition with its states and parameters turned into indices for one animator.</summary>
internal readonly struct BoundTransition
{
    public BoundTransition(int from, int to, int[] parameters, bool[] values, float exitTime)
    {
        From = from;
        To = to;
        Parameters = parameters;
        Values = values;
        ExitTime = exitTime;
    }

    /// <summary>-1 for any state.</summary>
    public int From { get; }
    public int To { get; }
    public int[] Parameters { get; }
    public bool[] Values { get; }

    /// <summary>NaN when the transition does not wait for an exit time.</summary>
    public float ExitTime { get; }

    public bool Holds(bool[] parameterValues, float normalizedTime)
    {
        if (!float.IsNaN(ExitTime) && normalizedTime < ExitTime) return false;
        for (var i = 0; i < Parameters.Length; i++)
            if (parameterValues[Parameters[i]] != Values[i]) return false;
        return true;
    }
}

namespace SmileClinic.Desktop.Monkey;

/// <summary>Why a monkey run ended. Only faults and the stuck verdicts fail the run.</summary>
internal enum MonkeyExit
{
    Completed,
    StuckInputBlocked,
    StuckNoSceneChange,
    TooManyFaults,
    GameQuit,
    FrameLimit,
}

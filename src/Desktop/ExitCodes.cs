namespace CoilRush.Desktop;

/// <summary>How a run of coilrush ended, as its exit code; when several apply, the lowest non-zero one.</summary>
internal static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The game could not start, or a fatal error ended it (the log has its stack).</summary>
    public const int Failed = 1;

    /// <summary>The command line was wrong: one line on stderr, nothing ran.</summary>
    public const int UsageError = CoilRushCommand.UsageError;

    /// <summary>The run ended with progress that could not be saved.</summary>
    public const int ProgressNotSaved = 3;

    /// <summary>The --report or --screenshot file could not be written.</summary>
    public const int OutputNotWritten = 4;

    /// <summary>A --replay stopped where the game's state no longer matched the recording (stderr names the frame).</summary>
    public const int ReplayDrifted = 5;

    /// <summary>The code of a run that has both outcomes.</summary>
    public static int Worst(int a, int b) => a == Ok ? b : b == Ok ? a : Math.Min(a, b);
}

namespace Rolvex.Engine;

/// <summary>A problem that keeps the program from starting: one line for the player, and the exit code to end with.</summary>
public sealed class StartupError : Exception
{
    /// <summary>Exit code of a bad path, option or settings file.</summary>
    public const int BadInput = 2;

    public int ExitCode { get; }

    public StartupError(string message, int exitCode = BadInput) : base(message) => ExitCode = exitCode;
}

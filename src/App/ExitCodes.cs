namespace App;

internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>Something failed during the run; the message is on stderr.</summary>
    public const int Failure = 1;

    /// <summary>
    /// Bad arguments, an input file refused (not a plain file, too large, damaged), no display to open the window
    /// on, or the data folder in use by another run.
    /// </summary>
    public const int BadArguments = 2;
}

namespace App;

internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>Something failed during the run; the message is on stderr.</summary>
    public const int Failure = 1;

    /// <summary>Bad arguments, or no display to open the window on.</summary>
    public const int BadArguments = 2;
}

namespace Dashfire.Desktop;

/// <summary>What the process tells its caller; scripts and the tests rely on these numbers.</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The game could not run: the first scene failed to load, or something threw.</summary>
    public const int Failure = 1;

    /// <summary>A bad command line: an unknown option, a bad value, an unknown scene, an unusable data folder.</summary>
    public const int Usage = 2;

    /// <summary>No window could be opened: there is no display, or the window system refused.</summary>
    public const int NoDisplay = 3;
}

namespace Tessamoor.Contracts;

/// <summary>
/// Every code the program and the services program end with; the README's table lists the same codes with the
/// same meaning, and scripts and tests rely on the numbers.
/// </summary>
public enum ExitCode
{
    /// <summary>The run ended as asked.</summary>
    Done = 0,

    /// <summary>The run did not get where it was asked to: <c>--until</c>, a failed autoplay level, invalid content.</summary>
    NotThere = 1,

    /// <summary>The options (or the services' settings) are wrong, or the level asked for does not open.</summary>
    BadOptions = 2,

    /// <summary>No window: another game runs on the data folder, or the window or display could not open.</summary>
    NoWindow = 3,

    /// <summary>The content folder, a content file the game cannot start without, or every font is missing or broken.</summary>
    BrokenContent = 4,

    /// <summary>The screenshot asked for was not written: the file could not be written or the game ended first.</summary>
    NoScreenshot = 5,
}

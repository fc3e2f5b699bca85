namespace Dotweave.Levels.Commands;

public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>Some level failed: a finding, an unsolved board, a generator that gave up.</summary>
    public const int Failed = 1;
    /// <summary>The file could not be read or parsed at all, or the arguments make no sense.</summary>
    public const int BadInput = 2;
}

namespace Skirmish.Platform.Storage;

internal enum PrefsOpenOutcome
{
    Opened,

    /// <summary>The file is not a store we can read (garbage, failed integrity check, foreign layout): set it aside.</summary>
    Damaged,

    /// <summary>The file could not be used right now (locked, no permission on the folder): leave it alone.</summary>
    Unavailable,
}

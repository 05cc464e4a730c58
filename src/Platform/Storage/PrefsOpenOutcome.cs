namespace Skirmish.Platform.Storage;

internal enum PrefsOpenOutcome
{
    Opened,

    /// <summary>The file opened and is not a store we can read (failed integrity check, foreign layout): set it aside.</summary>
    Damaged,

    /// <summary>The file could not be opened (no permission, locked, a folder in its place): leave it alone.</summary>
    Unavailable,

    /// <summary>The file was read but refuses writes: its values are in, nothing will be saved.</summary>
    ReadOnly,
}

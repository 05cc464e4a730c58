namespace Skirmish.Platform.Storage;

/// <summary>The one type a stored key holds; the numbers are what the file keeps, so they never change.</summary>
public enum PrefsValueKind
{
    None = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

namespace Skirmish.Platform.UI;

public enum InputContentType
{
    Standard,

    /// <summary>Shown as asterisks.</summary>
    Password,

    /// <summary>Digits and a leading minus sign only.</summary>
    IntegerNumber,

    /// <summary>Letters and digits only.</summary>
    Alphanumeric,
}

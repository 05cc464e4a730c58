namespace Skirmish.Platform.Animation;

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is clear.</summary>
    IfNot,

    Greater,
    Less,

    /// <summary>The int equals the threshold.</summary>
    Equals,

    /// <summary>The int differs from the threshold.</summary>
    NotEqual,
}

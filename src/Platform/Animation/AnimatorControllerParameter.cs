namespace Skirmish.Platform.Animation;

/// <summary>A named input of a controller, with the value an animator starts from.</summary>
public sealed record AnimatorControllerParameter(string Name, AnimatorControllerParameterType Type, float DefaultFloat = 0f, int DefaultInt = 0, bool DefaultBool = false);

namespace Skirmish.Platform.Animation;

/// <summary>
/// What a layer plays: the state, how far through it (<see cref="NormalizedTime"/> 1 is one pass; loops keep
/// counting), and <see cref="Length"/>, the seconds one pass takes at the current speeds.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int ShortNameHash, float NormalizedTime, float Length, float Speed, bool Loop, string Tag)
{
    public bool IsName(string name) => name == Name;

    public bool IsTag(string tag) => tag == Tag;
}

using Skirmish.Platform;

namespace Skirmish.Game.Career;

/// <summary>Sets how far shadows reach for the scene it is in.</summary>
public sealed class ShadowDistance : Behaviour
{
    public float shadowDistance = 2000f;

    protected override void OnCreated() => Application.ShadowDistance = shadowDistance;
}

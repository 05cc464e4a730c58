using Skirmish.Platform;

namespace Skirmish.Game.Enemies;

/// <summary>Clears a dead body away a while after it fell, leaving its dropped gun behind.</summary>
public sealed class RemoveBody : Behaviour
{
    public float startTime;
    public float bodyStayTime = 15f;

    /// <summary>An object to leave in the world when the body goes.</summary>
    public GameObject? GunPickup;

    protected override void OnEnabled() => startTime = Time.TimeSinceStart;

    protected override void OnPhysicsStep()
    {
        if (Time.TimeSinceStart - startTime < bodyStayTime)
        {
            return;
        }

        if (GunPickup != null && GunPickup.Transform.IsChildOf(Transform))
        {
            GunPickup.Transform.SetParent(null, true);
        }

        Destroy(GameObject);
    }
}

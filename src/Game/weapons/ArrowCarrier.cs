using Skirmish.Platform;

namespace Skirmish.Game.Weapons;

/// <summary>
/// The empty object an arrow hangs from inside a moving body. When its time is up it hands any arrow still on it
/// back to the pool before going, so the pool never keeps a destroyed arrow.
/// </summary>
public sealed class ArrowCarrier : Behaviour
{
    public float removeTime;

    protected override void OnFrame()
    {
        if (Time.TimeSinceStart < removeTime)
        {
            return;
        }

        Remove();
    }

    public void Remove()
    {
        foreach (var arrow in GameObject.GetComponentsInChildren<ArrowObject>(true))
        {
            arrow.ReturnToPool();
        }

        Destroy(GameObject);
    }
}

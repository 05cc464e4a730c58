using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>Restarts the clip from the event at its end.</summary>
public sealed class Restarter : Behaviour
{
    public ClipPlayer? Player;
    public int Count;

    public void Again()
    {
        Count++;
        if (Player != null)
        {
            Player.Play("Fire", fromStart: true);
        }
    }
}

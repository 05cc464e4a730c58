using Skirmish.Platform;

namespace Skirmish.Game.Tests.Player;

/// <summary>A stand-in mission HUD controller with the loss sequence, named as the player looks for it.</summary>
internal sealed class GamePlayUi : Behaviour
{
    public int failedStarts;

    public System.Collections.IEnumerator Levelfailed()
    {
        failedStarts++;
        yield return Wait.Seconds(0.5f);
    }
}

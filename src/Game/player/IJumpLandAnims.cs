namespace Skirmish.Game.Player;

/// <summary>The weapon pivot's jump and land animations, which the walker starts.</summary>
public interface IJumpLandAnims
{
    void PlayJumpAnim();

    void PlayLandAnim();
}

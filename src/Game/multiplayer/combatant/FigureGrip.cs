using Skirmish.Game.Content;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Where the left hand holds the gun a figure carries now: the hold is made once per model the figure holds, and a
/// new gun in the hand gets its own.
/// </summary>
public sealed class FigureGrip(SoldierFigure figure)
{
    private GunModel? _gripOf;
    private Transform? _grip;

    public Transform? Current
    {
        get
        {
            if (figure == null)
            {
                return null;
            }

            if (figure.Gun != _gripOf || _grip == null)
            {
                _gripOf = figure.Gun;
                _grip = RemoteSoldierBody.Grip(figure.GameObject);
            }

            return _grip;
        }
    }
}

using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>The demo soldier's side of carrying a flag, until the soldier carries his own: second team, alive, flag on the back.</summary>
public sealed class MatchDemoCarrier : Behaviour, IFlagCarrier
{
    public Team CarrierTeam => Team.Recon;

    private Transform? _back;

    /// <summary>A point behind the soldier's shoulders.</summary>
    public Transform? FlagPosition
    {
        get
        {
            if (_back == null)
            {
                var back = new GameObject("FlagPosition");
                back.Transform.SetParent(Transform, false);
                back.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.2f, -0.35f);
                _back = back.Transform;
            }

            return _back;
        }
    }

    public float CarrierHealth => 100f;
}

using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// What a flag needs of the soldier carrying it: his team, where on his body the flag sits and whether he still
/// lives. The soldier's settings component provides it, on the object that holds the soldier's view.
/// </summary>
public interface IFlagCarrier
{
    Team CarrierTeam { get; }

    /// <summary>Where a carried flag sits, or null to carry it at the soldier's feet.</summary>
    Transform? FlagPosition { get; }

    float CarrierHealth { get; }
}

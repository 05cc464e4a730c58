/*
 * Names two reward kinds by number; coins is the default value.
 */
namespace Skirmish.Game.Frontend;

public enum RewardvideoType
{
    coins = 0,
    Life = 1,
}

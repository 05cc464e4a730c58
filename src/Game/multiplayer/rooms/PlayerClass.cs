/*
 * Numbers the classes as PlayerProperties stores them, so renumbering alters saved choices.
 */
namespace Skirmish.Game.Multiplayer.Rooms;

public enum PlayerClass
{
    Assault = 0,
    Recon = 1,
    Support = 2,
    Engineer = 3,
}

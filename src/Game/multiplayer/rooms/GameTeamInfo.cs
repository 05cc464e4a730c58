using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>A staff entry: a reserved name with a role. The password is only ever held as a verifier.</summary>
public sealed class GameTeamInfo
{
    public enum Role
    {
        Admin = 0,
        Moderator = 1,
    }

    public string UserName = string.Empty;

    public Role m_Role = Role.Moderator;

    /// <summary>The password's verifier (see <see cref="StaffVerifier"/>); empty when none is configured, which signs no one in.</summary>
    public string Password = string.Empty;

    /// <summary>Colour of the role tag shown after the name.</summary>
    public Color m_Color = Color.White;
}

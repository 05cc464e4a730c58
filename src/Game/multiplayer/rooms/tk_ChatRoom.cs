/*
 * Sends typed lines to other players and keeps a bounded list of the lines received. SetChat
 * cleans the text and addresses it by messageTarget; Chat checks and cleans it again on the
 * receiving client. Show then names the sender, stores the line with AddLine and rewrites
 * ChatText.
 */
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The match chat of the last seven lines, to everybody or to the own team. Team lines are sent to team-mates
/// only, so an enemy's client never has them.
/// </summary>
public sealed class tk_ChatRoom : tk_KitComponent
{
    public int MaxMsn = 7;
    public readonly List<string> messages = new() { tk_GameTexts.OpenChatStart };
    public MessageTarget messageTarget = MessageTarget.All;

    /// <summary>The text every line is shown in, or null headless.</summary>
    public Text? ChatText;

    public void SetChat(string text)
    {
        if (!isConnected || NetView == null || string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        text = RichText.Strip(text.Trim());
        if (messageTarget == MessageTarget.All)
        {
            NetView.RPC("Chat", RpcTarget.All, text, (int)MessageTarget.All);
            return;
        }

        var mine = PlayerProperties.GetPlayerTeam(Network.LocalPlayer);
        if (Network.CurrentRoom is not { } room)
        {
            return;
        }

        // The local player is left out because Show below prints his own line directly; the branch
        // for everybody calls no Show, so there his line comes with the call itself.
        foreach (var p in room.PlayerList)
        {
            if (!p.IsLocal && PlayerProperties.GetPlayerTeam(p) == mine)
            {
                NetView.RPC("Chat", p, text, (int)MessageTarget.Team);
            }
        }

        Show(Network.LocalPlayer, text, MessageTarget.Team);
    }

    [RemoteCall]
    public void Chat(string text, int target, NetMessageInfo info)
    {
        // Any number but Team's counts as a line to all, so an unknown target still gets a defined
        // kind.
        var kind = target == (int)MessageTarget.Team ? MessageTarget.Team : MessageTarget.All;
        if (kind == MessageTarget.Team && PlayerProperties.GetPlayerTeam(info.Sender) != PlayerProperties.GetPlayerTeam(Network.LocalPlayer))
        {
            return;
        }

        Show(info.Sender, RichText.Strip(text ?? string.Empty), kind);
    }

    /// <summary>
    /// The opening line counts too: with MaxMsn at 7, the eighth entry pushes out index 0, the
    /// oldest.
    /// </summary>
    public void AddLine(string text)
    {
        messages.Add(text);
        while (messages.Count > MaxMsn)
        {
            messages.RemoveAt(0);
        }
    }

    private void Show(NetPlayer? sender, string text, MessageTarget kind)
    {
        // A sender without a nickname and with actor number 3 becomes "Player 3", so his team line
        // reads "[TEAM] [Player 3]:hi".
        var name = sender is null ? "anonymous" : string.IsNullOrEmpty(sender.NickName) ? "Player " + sender.ActorNumber : RichText.Strip(sender.NickName);
        AddLine(string.Format("[{0}] [{1}]:{2}", kind.ToString().ToUpperInvariant(), name, text));
        if (ChatText != null)
        {
            ChatText.Value = string.Join("\n", messages) + "\n";
        }
    }
}

using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Lobby;

/// <summary>
/// The lobby's chat: one channel for everyone in the lobby, carried by the room service. Lines show as plain text
/// (another player's markup is stripped) and the last few stay on screen.
/// </summary>
public sealed class tk_LobbyChat : tk_NetHelper
{
    public const int MaxLines = 8;

    public Text? LinesText;
    public InputField? InputField;
    public readonly List<string> Lines = new();

    protected override void OnCreated()
    {
        RegisterCallbacks();
        if (InputField != null)
        {
            InputField.OnSubmit.AddListener(Send);
        }
    }

    protected override void OnDestroyed() => UnregisterCallbacks();

    public void SendTyped()
    {
        if (InputField != null)
        {
            Send(InputField.Value);
        }
    }

    public void Send(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return;
        }

        if (!Network.SendLobbyChat(text.Trim()))
        {
            Add("[Server]", "Chat works in the lobby only.");
            return;
        }

        if (InputField != null)
        {
            InputField.SetValueWithoutNotify(string.Empty);
        }
    }

    public override void OnLobbyChat(string sender, string text) => Add(sender, text);

    public override void OnOperationFailed(Protocol.MessageType operation, Protocol.ErrorCode code, string message)
    {
        if (operation == Protocol.MessageType.LobbyChat)
        {
            Add("[Server]", message);
        }
    }

    private void Add(string sender, string text)
    {
        // Tags are stripped, then what is left is escaped, so no player's text can style or hide another's.
        Lines.Add(Clean(sender) + ": " + Clean(text));
        while (Lines.Count > MaxLines)
        {
            Lines.RemoveAt(0);
        }

        if (LinesText != null)
        {
            LinesText.Value = string.Join("\n", Lines.Select(RichText.Escape));
        }
    }

    public static string Clean(string text) => RichText.Strip(text);
}

using System.Runtime.CompilerServices;
using System.Text;
using Skirmish.Protocol;

namespace Skirmish.RoomServer;

/// <summary>
/// The lobby's one chat channel: a line from a lobby member goes to every lobby member of the same game version,
/// stamped with the sender's nick name as the service knows it. Each sender has a small allowance of lines, so one
/// client cannot flood everyone's screen; lines are cut to length and lose their control characters here, and the
/// receivers strip markup before they show them.
/// </summary>
internal sealed class LobbyChat
{
    /// <summary>Lines a second a sender keeps up, and how many it may send at once.</summary>
    public const double LinesPerSecond = 0.5;
    public const double LineBurst = 4;

    private readonly ConditionalWeakTable<ClientPeer, Allowance> _allowances = new();

    /// <summary>The line as it goes out, or null when it must be refused (not in the lobby, too fast, empty).</summary>
    public string? Accept(ClientPeer sender, string text, double now, out ErrorCode refusal)
    {
        refusal = ErrorCode.Ok;
        if (!sender.InLobby || sender.Room is not null)
        {
            refusal = ErrorCode.NotAllowed;
            return null;
        }

        var line = Clean(text);
        if (line.Length == 0)
        {
            refusal = ErrorCode.InvalidArguments;
            return null;
        }

        var allowance = _allowances.GetValue(sender, _ => new Allowance(now));
        if (!allowance.Bucket.TryTake(1, now))
        {
            refusal = ErrorCode.RateLimited;
            return null;
        }

        return line;
    }

    /// <summary>Writes the message every lobby member receives.</summary>
    public static void Write(PacketWriter w, string nickName, string line)
    {
        w.Reset();
        w.Write(MessageType.LobbyChatReceived);
        w.WriteString(nickName);
        w.WriteString(line);
    }

    /// <summary>One line of printable text, trimmed and cut to <see cref="Limits.MaxChatLength"/>.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var b = new StringBuilder(Math.Min(text.Length, Limits.MaxChatLength));
        foreach (var ch in text)
        {
            if (b.Length >= Limits.MaxChatLength)
            {
                break;
            }

            b.Append(char.IsControl(ch) ? ' ' : ch);
        }

        return b.ToString().Trim();
    }

    private sealed class Allowance
    {
        public Allowance(double now) => Bucket = new TokenBucket(LinesPerSecond, LineBurst, now);

        public TokenBucket Bucket;
    }
}

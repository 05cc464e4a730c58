using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The match chat of the last seven lines, to everybody or to the own team. Team lines are sent to team-mates
/// only, so an enemy's client never has them. T opens the box for everybody, Y for the team; Return sends what
/// was typed (an empty line just closes it) and Escape closes it unsent. While it is open the soldier takes no
/// input. The lines fade in when one arrives and fade out a few seconds after the last.
/// </summary>
public sealed class tk_ChatRoom : tk_KitComponent
{
    /// <summary>Seconds the lines stay after the last one before they fade out.</summary>
    public const float HideDelay = 5f;

    public const float FadeInSeconds = 0.3f;
    public const float FadeOutSeconds = 2f;

    public Key AllKey = Key.T;
    public Key TeamKey = Key.Y;
    public int MaxMsn = 7;
    public readonly List<string> messages = new() { tk_GameTexts.OpenChatStart };
    public MessageTarget messageTarget = MessageTarget.All;

    /// <summary>The text every line is shown in, or null headless.</summary>
    public Text? ChatText;

    /// <summary>Fades the lines (and their backing) in and out.</summary>
    public CanvasGroup? ChatGroup;

    /// <summary>The shade behind the lines, as tall as the lines it holds.</summary>
    public UiRect? ChatBack;
    public float LineHeight = 18f;

    /// <summary>The input box's object, shown only while open, and its field.</summary>
    public GameObject? ChatInput;
    public InputField? ChatInputField;

    /// <summary>Names who the open box sends to ("ALL" or "TEAM").</summary>
    public Text? TargetText;

    private float _alpha = 1f;
    private float _fadeTarget = 1f;
    private float _fadeRate = 1f / FadeInSeconds;
    private long _closedFrame = -1;

    /// <summary>How opaque the lines are now, 0 to 1.</summary>
    public float Alpha => _alpha;

    /// <summary>The box is open, or closed during this frame: its keys (Return, Escape, letters) are not for anybody else.</summary>
    public bool HoldsKeys => tk_GameData.Instance.isChating || _closedFrame == Time.FrameCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        tk_GameData.Instance.isChating = false;
    }

    protected override void OnStarted()
    {
        if (ChatInputField != null)
        {
            ChatInputField.OnSubmit.AddListener(SetChat);
            ChatInputField.CharacterLimit = 120;
        }

        MatchUi.Show(ChatInput, false);
        Redraw();
        Invoke(HideChat, HideDelay, nameof(HideChat));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // Leaving the match with the box open must not leave the next scene's player without controls.
        tk_GameData.Instance.isChating = false;
    }

    public override void OnUpdate()
    {
        var open = tk_GameData.Instance.isChating;
        if (!open && _closedFrame != Time.FrameCount && !OtherPageHoldsKeys())
        {
            if (Input.GetKeyDown(AllKey))
            {
                messageTarget = MessageTarget.All;
                SetChat();
            }
            else if (Input.GetKeyDown(TeamKey))
            {
                messageTarget = MessageTarget.Team;
                SetChat();
            }
        }
        else if (open)
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter))
            {
                SetChat(ChatInputField != null ? ChatInputField.Value : string.Empty);
            }
            else if (BackKey.Take())
            {
                SetChat();
            }
        }

        if (_alpha != _fadeTarget)
        {
            var step = _fadeRate * Time.UnscaledDeltaTime;
            _alpha = _alpha < _fadeTarget ? MathF.Min(_fadeTarget, _alpha + step) : MathF.Max(_fadeTarget, _alpha - step);
            if (ChatGroup != null)
            {
                ChatGroup.Alpha = _alpha;
            }
        }
    }

    /// <summary>Opens the box when closed, closes it when open; the box is cleared either way.</summary>
    public void SetChat()
    {
        var data = tk_GameData.Instance;
        data.isChating = !data.isChating;
        if (!data.isChating)
        {
            _closedFrame = Time.FrameCount;
        }

        if (ChatInputField != null)
        {
            ChatInputField.SetValueWithoutNotify(string.Empty);
        }

        MatchUi.Show(ChatInput, data.isChating);
        MatchUi.Set(TargetText, messageTarget.ToString().ToUpperInvariant() + ":");
        if (data.isChating)
        {
            if (ChatInputField != null)
            {
                ChatInputField.ActivateInputField();
            }

            // The lines stay up while the player writes.
            CancelInvoke(nameof(HideChat));
            FadeTo(1f, FadeInSeconds);
        }
        else
        {
            if (ChatInputField != null)
            {
                ChatInputField.DeactivateInputField();
            }

            Invoke(HideChat, HideDelay, nameof(HideChat));
        }
    }

    /// <summary>Sends a line to everybody or to the team (as the box was opened), then closes the box.</summary>
    public void SetChat(string text)
    {
        Send(text);
        if (tk_GameData.Instance.isChating)
        {
            SetChat();
        }
    }

    private void Send(string text)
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
        var kind = target == (int)MessageTarget.Team ? MessageTarget.Team : MessageTarget.All;
        if (kind == MessageTarget.Team && PlayerProperties.GetPlayerTeam(info.Sender) != PlayerProperties.GetPlayerTeam(Network.LocalPlayer))
        {
            return;
        }

        Show(info.Sender, RichText.Strip(text ?? string.Empty), kind);
    }

    public void AddLine(string text)
    {
        messages.Add(text);
        while (messages.Count > MaxMsn)
        {
            messages.RemoveAt(0);
        }
    }

    /// <summary>Fades the lines out, unless the box is open.</summary>
    public void HideChat()
    {
        if (!tk_GameData.Instance.isChating)
        {
            FadeTo(0f, FadeOutSeconds);
        }
    }

    private void Show(NetPlayer? sender, string text, MessageTarget kind)
    {
        var name = sender is null ? "anonymous" : string.IsNullOrEmpty(sender.NickName) ? "Player " + sender.ActorNumber : RichText.Strip(sender.NickName);
        AddLine(string.Format("[{0}] [{1}]:{2}", kind.ToString().ToUpperInvariant(), name, text));
        Redraw();
        FadeTo(1f, FadeInSeconds);
        CancelInvoke(nameof(HideChat));
        Invoke(HideChat, HideDelay, nameof(HideChat));
    }

    private void Redraw()
    {
        if (ChatText != null)
        {
            ChatText.Value = string.Join("\n", messages) + "\n";
        }

        if (ChatBack != null)
        {
            ChatBack.SizeDelta = new System.Numerics.Vector2(ChatBack.SizeDelta.X, (messages.Count * LineHeight) + 10f);
        }
    }

    private void FadeTo(float alpha, float seconds)
    {
        _fadeTarget = alpha;
        _fadeRate = 1f / seconds;
    }

    // The options page and the leave question take the keyboard while they show.
    private static bool OtherPageHoldsKeys()
    {
        var ui = tk_UIReferences.Instance;
        return ui != null && ui.PageHoldsKeys;
    }
}

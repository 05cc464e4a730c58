using System.Globalization;
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// The idle watch: a player who touches nothing for the time limit is warned in the last ten seconds and then
/// taken out of the room, and the lobby is told why.
/// </summary>
public sealed class tk_AFK : tk_KitComponent
{
    public float lastInput;
    public Vector2 oldMousePosition;
    public bool Leaving;
    public bool Watching;
    public float AFKTimeLimit = 60f;

    /// <summary>The warning shown in the last ten seconds; empty while none shows.</summary>
    public string Warning = string.Empty;

    public tk_NetGame? NetGame;

    protected override void OnStarted()
    {
        var data = tk_GameData.Instance;
        if (!data.DetectAFK)
        {
            Enabled = false;
            return;
        }

        AFKTimeLimit = data.AFKTimeLimit;
        lastInput = Time.TimeSinceStart;
        oldMousePosition = Input.MousePosition;
    }

    public override void OnUpdate()
    {
        var now = Time.TimeSinceStart;
        var mouse = Input.MousePosition;
        if (Input.AnyKey || mouse != oldMousePosition || Network.LocalPlayer is null)
        {
            lastInput = now;
            if (Watching)
            {
                Warning = string.Empty;
                Watching = false;
            }
        }
        else if (now - lastInput > AFKTimeLimit * 0.5f)
        {
            Watching = true;
        }

        oldMousePosition = mouse;
        var left = AFKTimeLimit - (now - lastInput);
        if (Watching && left <= 10f && left > 0f)
        {
            Warning = string.Format(CultureInfo.InvariantCulture, tk_GameTexts.AFKWarning, left.ToString("0.00", CultureInfo.InvariantCulture));
        }

        if (left <= 0f && !Leaving)
        {
            Leaving = true;
            Input.CursorLocked = false;
            var netGame = NetGame != null ? NetGame : GameObject.FindObjectOfType<tk_NetGame>();
            if (netGame != null)
            {
                netGame.hasAFKKick = true;
            }

            if (isConnected)
            {
                Network.LeaveRoom();
            }
            else
            {
                SceneManager.LoadScene(tk_GameData.Instance.MainMenuScene);
            }
        }
    }
}

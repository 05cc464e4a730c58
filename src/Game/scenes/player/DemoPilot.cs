using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// Drives the player with scripted input for demonstrations and screenshots: it takes over the input source,
/// walks toward the stairs, turns, sprints and jumps, and can start in the third-person view.
/// Only the demonstration scenes add it.
/// </summary>
public sealed class DemoPilot : Behaviour
{
    public bool thirdPerson;

    private readonly ScriptedInput _script = new();
    private int _frame;

    protected override void OnCreated() => PlatformInput.Source = _script;

    protected override void OnFrame()
    {
        _frame++;
        switch (_frame)
        {
            case 2 when thirdPerson:
                _script.Hold(Key.F5, 2);
                break;
            case 20:
                _script.Press(Key.W);
                break;
            case 40:
                _script.MoveMouseBy(new Vector2(-120f, 0f));
                break;
            case 70:
                _script.Press(Key.LeftShift);
                break;
            case 75:
                _script.Release(Key.LeftShift);
                break;
            case 95:
                _script.Tap(Key.Space);
                break;
            case 110:
                _script.MoveMouseBy(new Vector2(60f, 25f));
                break;
        }
    }
}

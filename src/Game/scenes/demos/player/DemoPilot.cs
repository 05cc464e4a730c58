using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Demos.Player;

/// <summary>
/// Drives the player with scripted input for demonstrations and screenshots: it takes over the input source,
/// walks up the stairs, turns to look over the yard, and can start in the third-person view.
/// Only the demonstration scenes add it.
/// </summary>
public sealed class DemoPilot : Behaviour
{
    public bool thirdPerson;

    private readonly ScriptedInput _script = new();
    private int _step;

    protected override void OnCreated() => PlatformInput.Source = _script;

    protected override void OnFrame()
    {
        var t = Time.TimeSinceLevelLoad;
        (float At, Action Do)[] script =
        [
            (0.3f, () => { if (thirdPerson) { _script.Hold(Key.F5, 2); } }),
            (0.8f, () => _script.Press(Key.W)),
            (2.6f, () => _script.Release(Key.W)),
            (2.8f, () => _script.MoveMouseBy(new Vector2(120f, 0f))),
            (3.0f, () => _script.MoveMouseBy(new Vector2(105f, 20f))),
        ];
        while (_step < script.Length && t >= script[_step].At)
        {
            script[_step].Do();
            _step++;
        }
    }
}

using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A thrown marker: after <see cref="WaitForCall"/> seconds it calls an air drop on its position and goes.</summary>
public sealed class tk_CallEventKit : Behaviour
{
    public float WaitForCall = 3f;

    public bool ShowUI = true;

    public string m_text = "Kit";

    public bool CallNow;

    public KitType m_type = KitType.Medit;

    private bool _called;

    protected override void OnStarted()
    {
        if (WaitForCall <= 0f)
        {
            CallNow = true;
        }
        else
        {
            Invoke(() => CallNow = true, WaitForCall);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (!CallNow || _called)
        {
            return;
        }

        CallNow = false;
        _called = true;
        tk_EventHandler.KitAirEvent(Transform.Position, (int)m_type);
        Destroy(GameObject, 0.5f);
    }
}

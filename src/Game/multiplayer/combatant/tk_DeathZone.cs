/*
 * Counts down while the local soldier is in a trigger volume and kills him when the count runs
 * out. Entry records the victim and starts a timer that ticks once a second; leaving, or the last
 * tick, goes through Stop, which puts the state back for the next entry. The flag mOn keeps a
 * second count from starting over a running one.
 */
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Out of bounds: the local soldier inside gets a countdown and, at its end, dies by his own hand. Leaving the
/// zone stops the count.
/// </summary>
public sealed class tk_DeathZone : Behaviour, ITriggerEnter, ITriggerExit
{
    public int TimeToDeath = 5;
    public string CustomMessage = "you're in a zone prohibited \n returns to the playing area or die at \n";
    public bool mOn;
    public int CountDown;

    /// <summary>The kill-zone panel's text while the count runs; empty when hidden.</summary>
    public string KillZoneText { get; private set; } = string.Empty;

    private tk_PlayerDamageManager? m_Victim;

    protected override void OnStarted()
    {
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Log.Warning("This Go " + Name + " need have a collider");
            Destroy(this);
            return;
        }

        // As a trigger the collider reports entry and exit instead of blocking the soldier.
        collider.IsTrigger = true;
        CountDown = TimeToDeath;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null || mOn || other.Transform.Root.GameObject.Tag != tk_PlayerSettings.LocalTag)
        {
            return;
        }

        var pdm = other.Transform.Root.GameObject.GetComponent<tk_PlayerDamageManager>();
        if (pdm == null || pdm.dead)
        {
            return;
        }

        m_Victim = pdm;
        mOn = true;
        CountDown = TimeToDeath;
        Refresh();
        // The first tick comes after a full second, so a count of 5 shows 05, 04, 03, 02, 01 and
        // the soldier dies on the fifth tick.
        InvokeRepeating(regressive, 1f, 1f, nameof(regressive));
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == null || !mOn || other.Transform.Root.GameObject.Tag != tk_PlayerSettings.LocalTag)
        {
            return;
        }

        Stop();
    }

    private void regressive()
    {
        CountDown--;
        Refresh();
        if (CountDown < 1)
        {
            if (m_Victim != null)
            {
                // The victim has to be used before Stop, which forgets him.
                m_Victim.Suicide();
            }

            Stop();
        }
    }

    private void Stop()
    {
        // Without this the timer would go on ticking after the soldier has left.
        CancelInvoke(nameof(regressive));
        mOn = false;
        CountDown = TimeToDeath;
        KillZoneText = string.Empty;
        m_Victim = null;
    }

    private void Refresh() => KillZoneText = CustomMessage + "<color=red><size=25>" + CountDown.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + "</size>s</color>";
}

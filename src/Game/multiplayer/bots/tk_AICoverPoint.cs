using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Bots;

/// <summary>A place beside something solid where one bot at a time can hide, crouched when the cover is low.</summary>
public sealed class tk_AICoverPoint : Behaviour
{
    public bool Crouch;

    public tk_AIShooterAgent? Occupant { get; private set; }

    public bool IsFree => Occupant == null || Occupant.IsDead;

    public bool Take(tk_AIShooterAgent agent)
    {
        if (!IsFree && Occupant != agent)
        {
            return false;
        }

        Occupant = agent;
        return true;
    }

    public void Release(tk_AIShooterAgent agent)
    {
        if (Occupant == agent)
        {
            Occupant = null;
        }
    }

    private tk_AICovertPointManager? _manager;

    protected override void OnEnabled()
    {
        _manager = tk_AICovertPointManager.Instance;
        if (_manager != null)
        {
            _manager.Add(this);
        }
    }

    protected override void OnDisabled()
    {
        // The manager found on enabling: the scene may be going down, with nothing left to search.
        if (_manager != null)
        {
            _manager.Remove(this);
        }

        _manager = null;
    }
}

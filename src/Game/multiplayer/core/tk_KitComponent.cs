using Skirmish.Game.Multiplayer.Rooms;

namespace Skirmish.Game.Multiplayer.Core;

/// <summary>
/// Base of the kit's components. They take their ticks from the scene's <see cref="tk_UpdateManager"/>, which
/// calls only the hooks a class overrides. A class that overrides the creation, enable, disable or destroy hook
/// must call the base one, or it leaves the dispatcher.
/// </summary>
public abstract class tk_KitComponent : tk_NetHelper
{
    /// <summary>Whether this component is registered with the dispatcher.</summary>
    public bool isRegister;

    /// <summary>The dispatcher this component registered with, so that leaving needs no search (the scene may be going).</summary>
    internal tk_UpdateManager? Dispatcher;

    protected override void OnCreated() => Register();

    protected override void OnDisabled() => Unregister();

    protected override void OnDestroyed() => Unregister();

    protected override void OnEnabled() => Register();

    /// <summary>Every frame, also at time scale 0.</summary>
    public virtual void OnUpdate()
    {
    }

    /// <summary>Every physics step.</summary>
    public virtual void OnPhysicsUpdate()
    {
    }

    /// <summary>Every frame, after the frame updates.</summary>
    public virtual void OnPostUpdate()
    {
    }

    /// <summary>About every <see cref="tk_UpdateManager.SlowUpdateTime"/> seconds, at the start of a frame.</summary>
    public virtual void OnSlowUpdate()
    {
    }

    private void Register()
    {
        if (isRegister)
        {
            return;
        }

        tk_UpdateManager.AddItem(this);
        isRegister = true;
    }

    private void Unregister()
    {
        if (!isRegister)
        {
            return;
        }

        tk_UpdateManager.RemoveSpecificItem(this);
        isRegister = false;
    }
}

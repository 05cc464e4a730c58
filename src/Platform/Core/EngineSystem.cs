namespace Skirmish.Platform;

/// <summary>
/// A subsystem plugged into the frame loop (network, input, UI, physics, animation, audio).
/// Each override runs at its fixed point of the frame; see <see cref="Engine.Frame"/>.
/// </summary>
public abstract class EngineSystem
{
    /// <summary>Lower runs first among systems at the same point.</summary>
    public virtual int Order => 0;

    public Engine Engine { get; internal set; } = null!;

    /// <summary>First in the frame: deliver what arrived from the network.</summary>
    public virtual void NetworkDispatch()
    {
    }

    /// <summary>Poll input devices and route UI pointer events.</summary>
    public virtual void Input()
    {
    }

    /// <summary>Simulate one fixed step of <paramref name="dt"/> seconds and deliver its contacts.</summary>
    public virtual void PhysicsStep(float dt)
    {
    }

    /// <summary>After frame updates and sequences: animation evaluation, then the IK pass.</summary>
    public virtual void Animate()
    {
    }

    /// <summary>After after-frame updates: write network streams and calls.</summary>
    public virtual void NetworkSend()
    {
    }

    /// <summary>Last in the frame, after destruction and any scene load.</summary>
    public virtual void EndFrame()
    {
    }

    /// <summary>The scene's objects are gone and a new scene is about to be built.</summary>
    public virtual void SceneChanged(Scene scene)
    {
    }

    /// <summary>The engine is shutting down.</summary>
    public virtual void Shutdown()
    {
    }
}

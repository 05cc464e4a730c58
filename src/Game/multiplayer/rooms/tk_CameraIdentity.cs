using Skirmish.Game.Multiplayer.Core;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Rooms;

/// <summary>
/// Marks a camera the match may be rendered with (the overview camera, a soldier's view, the kill camera): half a
/// second after it is enabled it becomes the game manager's <see cref="tk_GameManager.CameraRendered"/>, which the
/// screen-space markers project with.
/// </summary>
public sealed class tk_CameraIdentity : tk_KitComponent
{
    public const float RegisterDelay = 0.5f;

    public Camera? m_Camera;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (m_Camera == null)
        {
            m_Camera = GetComponent<Camera>();
        }

        Invoke(Register, RegisterDelay, nameof(Register));
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        CancelInvoke(nameof(Register));
    }

    private void Register()
    {
        var manager = tk_GameManager.Instance;
        if (manager != null && m_Camera != null)
        {
            manager.RegisteredCamera = m_Camera;
        }
    }
}

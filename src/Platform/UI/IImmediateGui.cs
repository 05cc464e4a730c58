namespace Skirmish.Platform.UI;

/// <summary>A component that draws screen-space icons and labels each frame through <see cref="ImmediateGui"/>.</summary>
public interface IImmediateGui
{
    /// <summary>Called once a frame, at its end, on active and enabled components.</summary>
    void OnImmediateGui();
}

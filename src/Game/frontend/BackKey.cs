using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Frontend;

/// <summary>
/// Escape as "go back": one press moves back one screen, even when the screen it opens also listens for it
/// in the same frame.
/// </summary>
public static class BackKey
{
    private static long s_takenFrame
    {
        get => S.takenFrame;
        set => S.takenFrame = value;
    }

    /// <summary>True once per frame in which Escape went down; later callers that frame get false.</summary>
    public static bool Take()
    {
        if (!Input.GetKeyDown(Key.Escape) || s_takenFrame == Time.FrameCount)
        {
            return false;
        }

        s_takenFrame = Time.FrameCount;
        return true;
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public long takenFrame = -1;
    }
}

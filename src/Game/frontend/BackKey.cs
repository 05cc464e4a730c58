using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Frontend;

/// <summary>
/// Escape as "go back": one press moves back one screen, even when the screen it opens also listens for it
/// in the same frame.
/// </summary>
public static class BackKey
{
    private static long s_takenFrame = -1;

    static BackKey() => ProcessState.Register(() => s_takenFrame = -1);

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
}

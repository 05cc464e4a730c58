namespace Skirmish.RoomServer;

/// <summary>
/// Slows password guessing down: a few wrong tries are free, then each next try waits twice as long as the one
/// before (up to a minute) after the last wrong one. A right password clears it.
/// </summary>
internal sealed class PasswordGuard
{
    private const double MaxWaitSeconds = 60;

    // Wrong tries this long ago no longer count.
    private const double ForgetSeconds = 600;

    private readonly int _freeTries;
    private readonly double _firstWait;
    private int _wrong;
    private double _lastWrong;

    public PasswordGuard(int freeTries, double firstWaitSeconds)
    {
        _freeTries = freeTries;
        _firstWait = firstWaitSeconds;
    }

    public bool IsLocked(double now) => _wrong >= _freeTries && now < _lastWrong + Wait;

    private double Wait => Math.Min(MaxWaitSeconds, _firstWait * Math.Pow(2, Math.Min(16, _wrong - _freeTries)));

    public void Wrong(double now)
    {
        if (now - _lastWrong > ForgetSeconds)
        {
            _wrong = 0;
        }

        _wrong++;
        _lastWrong = now;
    }

    public void Right() => _wrong = 0;
}

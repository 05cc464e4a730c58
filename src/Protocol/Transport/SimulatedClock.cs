namespace Skirmish.Protocol.Transport;

/// <summary>Time that passes only when told to: the clock of an in-memory network and of everything stepped with it.</summary>
public sealed class SimulatedClock
{
    /// <summary>Seconds since the clock was made.</summary>
    public double Now { get; private set; }

    public void Advance(double seconds)
    {
        if (seconds > 0 && double.IsFinite(seconds))
        {
            Now += seconds;
        }
    }
}

namespace Skirmish.RoomServer;

/// <summary>A rate limit: a bucket refilled at a steady rate up to a burst size.</summary>
internal struct TokenBucket
{
    private readonly double _rate;
    private readonly double _burst;
    private double _tokens;
    private double _last;

    public TokenBucket(double rate, double burst, double now)
    {
        _rate = rate;
        _burst = burst;
        _tokens = burst;
        _last = now;
    }

    public bool TryTake(double amount, double now)
    {
        _tokens = Math.Min(_burst, _tokens + ((now - _last) * _rate));
        _last = now;
        if (_tokens < amount)
        {
            return false;
        }

        _tokens -= amount;
        return true;
    }
}

namespace Skirmish.RoomServer;

/// <summary>
/// What one network address has done lately: its rate of connection requests and its wrong room passwords. The
/// table is bounded; addresses that have been quiet for a while are forgotten first.
/// </summary>
internal sealed class AddressGuard
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly ServerOptions _options;

    public AddressGuard(ServerOptions options) => _options = options;

    public int Count => _entries.Count;

    /// <summary>Takes one connection request from the address's allowance; false when it is spent.</summary>
    public bool AllowRequest(string address, double now) => Get(address, now).Requests.TryTake(1, now);

    public PasswordGuard Passwords(string address, double now) => Get(address, now).Passwords;

    private Entry Get(string address, double now)
    {
        if (!_entries.TryGetValue(address, out var entry))
        {
            if (_entries.Count >= _options.MaxTrackedAddresses)
            {
                Forget(now);
            }

            entry = new Entry(_options, now);
            _entries[address] = entry;
        }

        entry.LastSeen = now;
        return entry;
    }

    /// <summary>Drops the addresses quiet the longest (a quarter of the table), keeping any still locked out.</summary>
    private void Forget(double now)
    {
        var quiet = _entries.Where(kv => !kv.Value.Passwords.IsLocked(now)).OrderBy(kv => kv.Value.LastSeen).Take(Math.Max(1, _entries.Count / 4)).Select(kv => kv.Key).ToList();
        if (quiet.Count == 0)
        {
            quiet = _entries.OrderBy(kv => kv.Value.LastSeen).Take(Math.Max(1, _entries.Count / 4)).Select(kv => kv.Key).ToList();
        }

        foreach (var key in quiet)
        {
            _entries.Remove(key);
        }
    }

    private sealed class Entry
    {
        public Entry(ServerOptions o, double now)
        {
            Requests = new TokenBucket(o.ConnectRequestsPerSecondPerAddress, o.ConnectRequestBurstPerAddress, now);
            Passwords = new PasswordGuard(o.FreePasswordTriesPerAddress, o.PasswordLockoutSeconds);
        }

        public TokenBucket Requests;

        public PasswordGuard Passwords { get; }

        public double LastSeen { get; set; }
    }
}

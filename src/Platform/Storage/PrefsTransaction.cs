namespace Skirmish.Platform.Storage;

/// <summary>
/// A group of <see cref="PrefsStore"/> writes: <see cref="Commit"/> keeps them all, disposing without committing
/// drops them all (file and cache). Use with <c>using</c>.
/// </summary>
public sealed class PrefsTransaction : IDisposable
{
    private bool _ended;
    private bool _result;

    internal PrefsTransaction(int generation, int depth)
    {
        Generation = generation;
        Depth = depth;
    }

    internal int Generation { get; }

    internal int Depth { get; }

    /// <summary>
    /// True when the writes landed. Inside another group, true means they joined it; the outer group still decides.
    /// </summary>
    public bool Commit()
    {
        if (!_ended)
        {
            _ended = true;
            _result = PrefsStore.EndTransaction(this, commit: true);
        }

        return _result;
    }

    public void Dispose()
    {
        if (!_ended)
        {
            _ended = true;
            _result = PrefsStore.EndTransaction(this, commit: false);
        }
    }
}

namespace Skirmish.Platform.Navigation;

/// <summary>The spaces above walkable spans, with their links to the neighbouring columns.</summary>
internal sealed class OpenSpans
{
    public OpenSpans(int[] start, int count)
    {
        Start = start;
        Count = count;
        Floor = new int[count];
        Ceiling = new int[count];
        Links = new int[count * 4];
        Removed = new bool[count];
    }

    public int[] Start { get; }

    public int Count { get; }

    public int[] Floor { get; }

    public int[] Ceiling { get; }

    /// <summary>Per span, the linked span in +X, +Z, −X, −Z, or −1.</summary>
    public int[] Links { get; }

    public bool[] Removed { get; }
}

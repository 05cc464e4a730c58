namespace Skirmish.Platform.Navigation;

/// <summary>One trial of growing a rectangle of unclaimed, linked spans from a seed (see the region step of the bake).</summary>
internal sealed class RectGrowth
{
    private readonly int _maxCells;
    private readonly List<int> _line;
    private readonly List<int> _next;

    public RectGrowth(int maxCells)
    {
        _maxCells = maxCells;
        _line = new List<int>(maxCells);
        _next = new List<int>(maxCells);
        Cells = new List<int>(maxCells * 4);
    }

    /// <summary>Every span of the grown rectangle.</summary>
    public List<int> Cells { get; }

    /// <summary>Cells in the first line, along the first direction.</summary>
    public int LineLength { get; private set; }

    /// <summary>Lines stacked along the second direction.</summary>
    public int Lines { get; private set; }

    /// <summary>Grows along link direction <paramref name="first"/> (0 = +X, 1 = +Z), then widens along <paramref name="second"/>.</summary>
    public void Grow(OpenSpans open, int[] regionOf, int seed, int first, int second)
    {
        Cells.Clear();
        _line.Clear();
        _line.Add(seed);
        var current = seed;
        while (_line.Count < _maxCells)
        {
            var next = open.Links[(current * 4) + first];
            if (next < 0 || regionOf[next] >= 0)
            {
                break;
            }

            _line.Add(next);
            current = next;
        }

        Cells.AddRange(_line);
        LineLength = _line.Count;
        Lines = 1;
        var line = _line;
        var nextLine = _next;
        while (Lines < _maxCells)
        {
            nextLine.Clear();
            var ok = true;
            for (var i = 0; i < line.Count && ok; i++)
            {
                var up = open.Links[(line[i] * 4) + second];
                ok = up >= 0 && regionOf[up] < 0 && (i == 0 || open.Links[(nextLine[i - 1] * 4) + first] == up);
                if (ok)
                {
                    nextLine.Add(up);
                }
            }

            if (!ok)
            {
                break;
            }

            Cells.AddRange(nextLine);
            (line, nextLine) = (nextLine, line);
            Lines++;
        }
    }
}

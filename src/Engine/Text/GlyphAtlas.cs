namespace Engine.Text;

/// <summary>
/// Pages of 8-bit glyph coverage, packed in shelves. Renderers upload a page when its <see cref="GetVersion"/>
/// changes. When every page is full the atlas starts over (<see cref="Generation"/> changes and cached glyphs are
/// forgotten), so a long run with ever new text cannot grow without bound.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DefaultPageSize = 1024;
    public const int DefaultMaxPages = 8;
    private const int Padding = 1;

    private readonly List<Page> _pages = [];

    public GlyphAtlas(int pageSize = DefaultPageSize, int maxPages = DefaultMaxPages)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 16);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPages, 1);
        PageSize = pageSize;
        MaxPages = maxPages;
    }

    public int PageSize { get; }
    public int MaxPages { get; }
    public int PageCount => _pages.Count;

    /// <summary>Changes whenever the atlas is cleared; positions taken before are then stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Row-major coverage of a page, <see cref="PageSize"/> × <see cref="PageSize"/> bytes, top row first.</summary>
    public ReadOnlySpan<byte> GetPixels(int page) => _pages[page].Pixels;

    /// <summary>Changes whenever glyphs are added to the page.</summary>
    public int GetVersion(int page) => _pages[page].Version;

    /// <summary>
    /// The rows of a page written after <paramref name="sinceVersion"/> (<paramref name="rowCount"/> 0: none), so
    /// that a renderer holding that version uploads only those rows instead of the whole page.
    /// </summary>
    public void GetChangedRows(int page, int sinceVersion, out int firstRow, out int rowCount)
    {
        var rows = _pages[page].RowVersions;
        var first = -1;
        var last = -1;
        for (var y = 0; y < rows.Length; y++)
        {
            if (rows[y] > sinceVersion)
            {
                if (first < 0)
                    first = y;
                last = y;
            }
        }
        firstRow = Math.Max(first, 0);
        rowCount = first < 0 ? 0 : last - first + 1;
    }

    internal Span<byte> GetWritablePixels(int page) => _pages[page].Pixels;

    /// <summary>Marks rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="height"/> of a page as written.</summary>
    internal void Touch(int page, int y, int height)
    {
        var p = _pages[page];
        p.Version++;
        var from = Math.Clamp(y, 0, PageSize);
        var to = Math.Clamp(y + height, from, PageSize);
        p.RowVersions.AsSpan(from, to - from).Fill(p.Version);
    }

    /// <summary>Reserves a <paramref name="width"/> × <paramref name="height"/> area; false when the atlas is full.</summary>
    internal bool TryAllocate(int width, int height, out int page, out int x, out int y)
    {
        var w = width + Padding * 2;
        var h = height + Padding * 2;
        if (w > PageSize || h > PageSize)
        {
            page = x = y = -1;
            return false;
        }
        for (page = 0; page < _pages.Count; page++)
        {
            if (_pages[page].TryAllocate(w, h, out x, out y))
            {
                x += Padding;
                y += Padding;
                return true;
            }
        }
        if (_pages.Count < MaxPages)
        {
            _pages.Add(new Page(PageSize));
            page = _pages.Count - 1;
            _pages[page].TryAllocate(w, h, out x, out y);
            x += Padding;
            y += Padding;
            return true;
        }
        page = x = y = -1;
        return false;
    }

    /// <summary>
    /// Makes empty pages up to <paramref name="pageCount"/> (at most <see cref="MaxPages"/>) now, so that text
    /// filling a page later goes on to one made, and uploaded, before play rather than on the frame it overflows.
    /// </summary>
    public void Reserve(int pageCount)
    {
        var count = Math.Min(pageCount, MaxPages);
        while (_pages.Count < count)
            _pages.Add(new Page(PageSize));
    }

    /// <summary>Forgets every glyph; the pages are kept and reused.</summary>
    public void Clear()
    {
        foreach (var page in _pages)
            page.Reset();
        Generation++;
    }

    private sealed class Page(int size)
    {
        private readonly List<Shelf> _shelves = [];
        private int _nextShelfY;

        public byte[] Pixels { get; } = new byte[size * size];
        public int Version { get; set; }

        // The version that last wrote each row.
        public int[] RowVersions { get; } = new int[size];

        public bool TryAllocate(int w, int h, out int x, out int y)
        {
            // The lowest shelf that fits without wasting much height.
            var best = -1;
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (s.Height >= h && s.Height <= h + h / 3 + 2 && size - s.X >= w && (best < 0 || s.Height < _shelves[best].Height))
                    best = i;
            }
            if (best < 0 && size - _nextShelfY >= h)
            {
                _shelves.Add(new Shelf(_nextShelfY, h));
                _nextShelfY += h;
                best = _shelves.Count - 1;
            }
            if (best < 0)
            {
                x = y = 0;
                return false;
            }
            var shelf = _shelves[best];
            x = shelf.X;
            y = shelf.Y;
            shelf.X += w;
            _shelves[best] = shelf;
            return true;
        }

        public void Reset()
        {
            _shelves.Clear();
            _nextShelfY = 0;
            Array.Clear(Pixels);
            Version++;
            Array.Fill(RowVersions, Version);
        }

        private record struct Shelf(int Y, int Height)
        {
            public int X;
        }
    }
}

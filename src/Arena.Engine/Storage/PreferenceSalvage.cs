/*
 * Recovers preference rows from raw SQLite bytes when SQLite cannot do it. Read loads the file and
 * its log, lists the possible page sizes, runs one Reader for each and keeps the result with the
 * most rows. A Reader serves one run: its constructor indexes the log's committed pages and picks
 * the text encoding, then Run sets free pages aside, walks the tables from their roots and sweeps
 * the pages still unread. Those steps share the set of seen pages and the sets of keys already
 * taken, so their order decides which copy of a row survives. Values come out undecoded, in the
 * types PreferenceRow matches on.
 */
using System.Buffers.Binary;
using System.Text;

namespace Arena.Engine.Storage;

/// <summary>One row of the preference table as found in the file, before it is judged.</summary>
internal readonly record struct SalvagedRow(object? Key, object? Kind, object? Value);

/// <summary>One row of the table of numbered rows as found in the file, before it is judged.</summary>
internal readonly record struct SalvagedNumberedRow(object? Prefix, object? Place, object? Kind, object? Value);

/// <summary>What could be read from a preference file without SQLite.</summary>
/// <param name="NumberedRows">The rows of the families of numbered keys, in no particular order.</param>
/// <param name="UnreadableRows">Entries that were found but could not be decoded.</param>
/// <param name="UnreadablePages">Pages of the tables that are missing or hold something else.</param>
/// <param name="SchemaVersion">From the file's header, or today's when the header cannot be read.</param>
internal sealed record SalvageResult(IReadOnlyList<SalvagedRow> Rows, IReadOnlyList<SalvagedNumberedRow> NumberedRows,
    int UnreadableRows, int UnreadablePages, int SchemaVersion);

/// <summary>
/// Reads the rows of the preference tables straight from the bytes of the database file and its
/// write-ahead log, following the SQLite file format, for the two cases where SQLite itself cannot:
/// a file it refuses as damaged (a broken header, flipped bytes, cut short), and one that another
/// program holds locked. It walks each table's tree from its root where the tree still holds, then
/// looks at every other page that is not free, so rows below a broken page are found too. It never
/// throws on what the file holds.
/// </summary>
internal static class PreferenceSalvage
{
    private static readonly string[] TableNames = ["prefs", "pref_rows"];
    /// <summary>
    /// Bounds the work on one cell when a damaged overflow chain loops back on itself.
    /// </summary>
    private const int MaxOverflowPages = 1 << 16;
    /// <summary>
    /// Page type bytes of the SQLite format. Both preference tables are WITHOUT ROWID, so their
    /// rows sit in index pages; table pages matter for the schema table alone.
    /// </summary>
    private const byte InteriorIndex = 2;
    private const byte LeafIndex = 10;
    private const byte InteriorTable = 5;
    private const byte LeafTable = 13;
    private static readonly byte[] Magic = "SQLite format 3\0"u8.ToArray();
    /// <summary>
    /// All powers of two from 512 to 65536. Read keeps the first of equally good results, so this
    /// order breaks ties.
    /// </summary>
    private static readonly int[] PageSizes = [4096, 1024, 2048, 8192, 16384, 32768, 65536, 512];

    /// <summary>The rows of <paramref name="path"/> and <c>path + "-wal"</c>; missing files read as empty.</summary>
    public static SalvageResult Read(string path)
    {
        byte[] main = ReadOrEmpty(path);
        byte[] wal = ReadOrEmpty(path + "-wal");
        bool headerValid = HasHeader(main);
        // Read even when the magic text is broken, since the size may have survived; it is then
        // one guess among several.
        int headerSize = main.Length >= 18 ? HeaderPageSize(main) : 0;
        // The cast may give a negative number for a damaged log; IsPageSize rejects it below.
        int walSize = wal.Length >= 32 ? (int)BinaryPrimitives.ReadUInt32BigEndian(wal.AsSpan(8)) : 0;

        var candidates = new List<int>();
        // A sound header settles the size. Otherwise the sizes named by the file and the log go
        // first, then the rest of the legal ones.
        foreach (int size in headerValid && IsPageSize(headerSize) ? [headerSize] : new[] { headerSize, walSize }.Concat(PageSizes))
        {
            if (IsPageSize(size) && !candidates.Contains(size))
            {
                candidates.Add(size);
            }
        }
        SalvageResult? best = null;
        foreach (int size in candidates)
        {
            var result = new Reader(main, wal, size, headerValid).Run();
            // A wrong page size cuts the file in the wrong places and finds few rows or none, so
            // the row count picks the right one.
            if (best is null || result.Rows.Count + result.NumberedRows.Count > best.Rows.Count + best.NumberedRows.Count)
            {
                best = result;
            }
        }
        // Not null: either the header's size was legal, or the legal sizes in PageSizes were
        // tried.
        return best!;
    }

    private static byte[] ReadOrEmpty(string path)
    {
        try
        {
            return RegularFile.ReadAllBytes(path, Array.MaxLength);
        }
        catch (IOException)
        {
            // An I/O error counts as an empty file, so the other of the two files can still yield
            // rows.
            return [];
        }
    }

    /// <summary>
    /// Demanding all 100 header bytes lets callers read fields at fixed offsets (20, 32, 56, 60)
    /// without length checks of their own.
    /// </summary>
    private static bool HasHeader(byte[]? page1) => page1 is { Length: >= 100 } && page1.AsSpan(0, Magic.Length).SequenceEqual(Magic);

    private static int HeaderPageSize(byte[] main)
    {
        // The field has 16 bits, too few for 65536, which the format writes as 1.
        int size = BinaryPrimitives.ReadUInt16BigEndian(main.AsSpan(16));
        return size == 1 ? 65536 : size;
    }

    /// <summary>
    /// A power of two shares no bit with the number below it: 4096 &amp; 4095 is 0, while 5000
    /// &amp; 4999 is not.
    /// </summary>
    private static bool IsPageSize(int size) => size is >= 512 and <= 65536 && (size & (size - 1)) == 0;

    /// <summary>One pass over the file with one page size.</summary>
    private sealed class Reader
    {
        private readonly byte[] _main;
        private readonly int _pageSize;
        /// <summary>
        /// Page size less the reserved tail; the limits for cells, free lists and overflow are
        /// computed from this, not from the page size.
        /// </summary>
        private readonly int _usable;
        private readonly Encoding _encoding;
        /// <summary>
        /// Page number to the offset in the log where that page's content starts, past the frame
        /// header.
        /// </summary>
        private readonly Dictionary<int, int> _walPages = [];
        private readonly byte[] _wal;
        private readonly byte[]? _header;
        private readonly int _pageCount;
        /// <summary>
        /// Pages already read or set aside as free. It also ends walks through pointers that form a
        /// loop.
        /// </summary>
        private readonly HashSet<int> _seen = [];
        /// <summary>
        /// Keys already taken. The first copy found wins, and tree pages are read before the sweep,
        /// so a stale copy on a stray page loses.
        /// </summary>
        private readonly HashSet<string> _keys = new(StringComparer.Ordinal);
        private readonly HashSet<(string, long)> _places = [];
        private readonly List<SalvagedRow> _rows = [];
        private readonly List<SalvagedNumberedRow> _numbered = [];
        /// <summary>
        /// Counts cell pointers that lead outside the page as well as records that fail to decode,
        /// schema pages included.
        /// </summary>
        private int _unreadableRows;
        private int _unreadablePages;

        public Reader(byte[] main, byte[] wal, int pageSize, bool headerValid)
        {
            _main = main;
            _wal = wal;
            _pageSize = pageSize;
            // SQLite never leaves fewer than 480 usable bytes on a page; more reserved than that is a damaged header.
            int reserved = headerValid ? main[20] : 0;
            // With 512-byte pages and 200 reserved, 312 would remain, so the reserved count is
            // ignored and all 512 bytes are used.
            _usable = pageSize - reserved >= 480 ? pageSize - reserved : pageSize;
            // Must come before the first call of Page, which prefers the log's copy of a page.
            ReadWalFrames();
            // The log can hold pages past the end of the file, so its highest page number counts
            // too. A partial last page of the file is not counted.
            _pageCount = Math.Max(_main.Length / _pageSize, _walPages.Count == 0 ? 0 : _walPages.Keys.Max());
            // The log may hold a newer first page than the file: the free list and the schema version move.
            _header = Page(1) is { } first && HasHeader(first) ? first : null;
            // Offset 56 holds the text encoding: 1 is UTF-8, 2 little-endian and 3 big-endian
            // UTF-16. Without a header UTF-8 is assumed.
            _encoding = (_header is null ? 1 : BinaryPrimitives.ReadInt32BigEndian(_header.AsSpan(56))) switch
            {
                2 => Encoding.Unicode,
                3 => Encoding.BigEndianUnicode,
                _ => Encoding.UTF8,
            };
        }

        public SalvageResult Run()
        {
            if (_header is not null)
            {
                // Offset 32 names the first page of the free list. Marking must precede the walks,
                // because it works by putting pages into the seen set.
                MarkFreePages(BinaryPrimitives.ReadInt32BigEndian(_header.AsSpan(32)));
            }
            foreach (int root in FindRoots())
            {
                Walk(root);
            }
            // Starts at 2 because page 1 holds the schema. An overflow page begins with the next
            // page's number, whose top byte is 0 below page 16777216, so it does not pass for an
            // index page.
            for (int page = 2; page <= _pageCount; page++)
            {
                if (!_seen.Contains(page) && Page(page) is { } bytes && bytes[0] is InteriorIndex or LeafIndex)
                {
                    _seen.Add(page);
                    // No children are collected, since this loop comes to every page by itself.
                    ReadCells(bytes, children: null);
                }
            }
            // Offset 60 is user_version. The decoder needs it because version 1 stored floats as
            // the integers of their bits.
            int version = _header is null ? PreferenceDatabase.SchemaVersion : BinaryPrimitives.ReadInt32BigEndian(_header.AsSpan(60));
            return new SalvageResult(_rows, _numbered, _unreadableRows, _unreadablePages, version);
        }

        /// <summary>The newest committed copy of each page in the log, checked against its salts and checksums.</summary>
        private void ReadWalFrames()
        {
            // The low bit of the magic number tells the byte order of the checksums, so it is
            // masked out here and read below. A log of another page size is ignored in this pass.
            if (_wal.Length < 32 || (BinaryPrimitives.ReadUInt32BigEndian(_wal) & ~1u) != 0x377f0682
                || BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(8)) != _pageSize)
            {
                return;
            }
            bool bigEndian = (_wal[3] & 1) == 1;
            // The sums of the log header seed those of the first frame, and each frame continues
            // from the one before.
            var (s0, s1) = Checksum(_wal.AsSpan(0, 24), 0, 0, bigEndian);
            if (s0 != BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(24)) || s1 != BinaryPrimitives.ReadUInt32BigEndian(_wal.AsSpan(28)))
            {
                return;
            }
            // Frames wait here until their transaction commits. With page 3, page 5 (commit), page
            // 3 and then the end of the log, the first copy of page 3 is used and the last is
            // dropped.
            var pending = new Dictionary<int, int>();
            int frameSize = 24 + _pageSize;
            for (int at = 32; at + frameSize <= _wal.Length; at += frameSize)
            {
                var header = _wal.AsSpan(at, 24);
                // Different salts mark a frame left over from before the log was restarted; the
                // valid part ends here.
                if (!header.Slice(8, 8).SequenceEqual(_wal.AsSpan(16, 8)))
                {
                    break;
                }
                (s0, s1) = Checksum(header[..8], s0, s1, bigEndian);
                (s0, s1) = Checksum(_wal.AsSpan(at + 24, _pageSize), s0, s1, bigEndian);
                // The checksums are chained, so after one bad frame no later frame can be verified
                // either.
                if (s0 != BinaryPrimitives.ReadUInt32BigEndian(header[16..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(header[20..]))
                {
                    break;
                }
                pending[(int)BinaryPrimitives.ReadUInt32BigEndian(header)] = at + 24;
                // A nonzero database size marks the last frame of a transaction. Copies from later
                // commits replace earlier ones.
                if (BinaryPrimitives.ReadUInt32BigEndian(header[4..]) != 0)
                {
                    foreach (var (page, offset) in pending)
                    {
                        _walPages[page] = offset;
                    }
                    pending.Clear();
                }
            }
        }

        private static (uint, uint) Checksum(ReadOnlySpan<byte> data, uint s0, uint s1, bool bigEndian)
        {
            // Takes eight bytes at a time; the inputs of 24 bytes, 8 bytes and one page divide
            // evenly. The second sum uses the first one already updated, and both rely on uint
            // wrap-around.
            for (int i = 0; i + 8 <= data.Length; i += 8)
            {
                uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[i..]);
                uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(data[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(data[(i + 4)..]);
                s0 += x0 + s1;
                s1 += x1 + s0;
            }
            return (s0, s1);
        }

        /// <summary>
        /// A copy of the page, from the log if it has one, else from the file; null for a number
        /// below 1 or a page not wholly in the file. Callers rely on the null to stop at bad
        /// pointers.
        /// </summary>
        private byte[]? Page(int number)
        {
            if (number < 1)
            {
                return null;
            }
            if (_walPages.TryGetValue(number, out int offset))
            {
                return _wal.AsSpan(offset, _pageSize).ToArray();
            }
            // Computed as long, since page 1000000 of 4096 bytes starts beyond the range of int.
            // The cast below is reached once the page is known to lie inside the array.
            long start = (long)(number - 1) * _pageSize;
            return start + _pageSize <= _main.Length ? _main.AsSpan((int)start, _pageSize).ToArray() : null;
        }

        /// <summary>Free pages hold old copies of rows; they are kept out of the scan.</summary>
        private void MarkFreePages(int trunk)
        {
            // A trunk page holds the next trunk's number, a leaf count and the leaf numbers.
            // Adding to the seen set ends a list that loops.
            while (trunk > 0 && _seen.Add(trunk) && Page(trunk) is { } bytes)
            {
                int leaves = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(4));
                // The stored count may be damaged, so the page's room limits it too: at most 1022
                // leaves for 4096 usable bytes.
                for (int i = 0; i < leaves && 8 + 4 * i + 4 <= _usable; i++)
                {
                    _seen.Add(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(8 + 4 * i)));
                }
                trunk = BinaryPrimitives.ReadInt32BigEndian(bytes);
            }
        }

        /// <summary>The root pages of the preference tables, from the schema table on page 1.</summary>
        private List<int> FindRoots()
        {
            var roots = new List<int>();
            var pages = new Stack<int>([1]);
            // Kept apart from the seen set, so a page visited here through a bad pointer can still
            // be read by Walk or the sweep.
            var visited = new HashSet<int>();
            while (pages.Count > 0)
            {
                int number = pages.Pop();
                if (!visited.Add(number) || Page(number) is not { } bytes)
                {
                    continue;
                }
                // On page 1 the tree's header follows the 100 bytes of the file header.
                int at = number == 1 ? 100 : 0;
                byte type = bytes[at];
                if (type is not (InteriorTable or LeafTable) || !CellOffsets(bytes, at, out var offsets))
                {
                    continue;
                }
                if (type == InteriorTable)
                {
                    // The rightmost child stands in the page header; the other children stand at
                    // the start of the cells.
                    pages.Push(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 8)));
                }
                foreach (int offset in offsets)
                {
                    if (type == InteriorTable)
                    {
                        pages.Push(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset)));
                        continue;
                    }
                    // A leaf cell of a table is the payload size, the rowid (skipped) and the
                    // payload. The schema's columns are type, name, table name, root page and SQL.
                    int cursor = offset;
                    if (!Varint(bytes, ref cursor, out long size) || !Varint(bytes, ref cursor, out _)
                        || Payload(bytes, cursor, size, tableLeaf: true) is not { } payload
                        || Record(payload) is not [string kind, string name, _, long root, ..])
                    {
                        continue;
                    }
                    // Page 1 is the schema's own root, so a table cannot start there.
                    if (kind == "table" && TableNames.Contains(name) && root is > 1 and <= int.MaxValue && !roots.Contains((int)root))
                    {
                        roots.Add((int)root);
                    }
                }
            }
            return roots;
        }

        private void Walk(int root)
        {
            var pages = new Stack<int>([root]);
            while (pages.Count > 0)
            {
                int number = pages.Pop();
                // Skips free pages and pages another path has already reached.
                if (!_seen.Add(number))
                {
                    continue;
                }
                if (Page(number) is not { } bytes || bytes[0] is not (InteriorIndex or LeafIndex))
                {
                    // A lost or overwritten page is counted and the walk goes on with its
                    // siblings; the sweep may still find what lay below it.
                    _unreadablePages++;
                    continue;
                }
                ReadCells(bytes, pages);
            }
        }

        /// <summary>Reads every entry of an index page; an interior page's children go onto <paramref name="children"/>.</summary>
        private void ReadCells(byte[] bytes, Stack<int>? children)
        {
            // In an index tree the interior pages hold records too, so rows are taken from both
            // kinds of page.
            bool interior = bytes[0] == InteriorIndex;
            if (!CellOffsets(bytes, 0, out var offsets))
            {
                _unreadablePages++;
                return;
            }
            if (interior)
            {
                children?.Push(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(8)));
            }
            foreach (int offset in offsets)
            {
                int cursor = offset;
                if (interior)
                {
                    // An interior cell starts with the four-byte number of its left child, before
                    // the payload size.
                    children?.Push(BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(cursor)));
                    cursor += 4;
                }
                var record = Varint(bytes, ref cursor, out long size) && Payload(bytes, cursor, size, tableLeaf: false) is { } payload ? Record(payload) : null;
                switch (record)
                {
                    // Which table a page belongs to is not known here, so the number of columns
                    // decides: three make a key row, four a numbered row.
                    case [var key, var kind, var value]:
                        // A key that is not text cannot be compared, so the row is kept and left
                        // for the decoder to report.
                        if (key is not string text || _keys.Add(text))
                        {
                            _rows.Add(new SalvagedRow(key, kind, value));
                        }
                        break;
                    case [var prefix, var place, var kind, var value]:
                        if (prefix is not string name || place is not long at || _places.Add((name, at)))
                        {
                            _numbered.Add(new SalvagedNumberedRow(prefix, place, kind, value));
                        }
                        break;
                    default:
                        _unreadableRows++;
                        break;
                }
            }
        }

        private bool CellOffsets(byte[] bytes, int at, out int[] offsets)
        {
            offsets = [];
            bool interior = bytes[at] is InteriorIndex or InteriorTable;
            int header = at + (interior ? 12 : 8);
            int count = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at + 3));
            // A pointer array that runs off the page means the header is broken, and nothing on
            // the page is used.
            if (header + 2 * count > _usable)
            {
                return false;
            }
            var found = new List<int>(count);
            for (int i = 0; i < count; i++)
            {
                int offset = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(header + 2 * i));
                // A cell must lie past the pointer array and leave room for its smallest form: a
                // size byte, plus four for the child on an interior page. Callers read the child's
                // number unchecked because of this.
                if (offset >= header + 2 * count && offset + (interior ? 5 : 1) <= _usable)
                {
                    found.Add(offset);
                }
                else
                {
                    _unreadableRows++;
                }
            }
            offsets = [.. found];
            return true;
        }

        /// <summary>The whole payload of a cell, its overflow pages included; null when it runs off the page or the file.</summary>
        private byte[]? Payload(byte[] bytes, int start, long size, bool tableLeaf)
        {
            // The upper limit keeps the int casts and sums below from overflowing.
            if (size < 0 || size > int.MaxValue / 2)
            {
                return null;
            }
            // The format's limit for what stays on the page. For an index page with 4096 usable
            // bytes it is 1002.
            int max = tableLeaf ? _usable - 35 : ((_usable - 12) * 64 / 255) - 23;
            int local = (int)size;
            if (size > max)
            {
                // With 4096 usable bytes min is 489. A payload of 5000 gives k = 489 + 4511 % 4092
                // = 908, which fits, and 4092 bytes fill one overflow page; one of 2000 gives k =
                // 2000, over the limit, so 489 stay.
                int min = ((_usable - 12) * 32 / 255) - 23;
                int k = min + (int)((size - min) % (_usable - 4));
                local = k <= max ? k : min;
            }
            // When the payload spills over, four more bytes hold the number of the first overflow
            // page.
            if (start + local + (local < size ? 4 : 0) > _usable)
            {
                return null;
            }
            var payload = new byte[size];
            bytes.AsSpan(start, local).CopyTo(payload);
            int filled = local;
            int next = local < size ? BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(start + local)) : 0;
            for (int hops = 0; filled < size; hops++)
            {
                // A chain that ends early leads to page 0, for which Page gives null, so a cut
                // value is dropped rather than returned in part.
                if (hops > MaxOverflowPages || Page(next) is not { } overflow)
                {
                    return null;
                }
                int part = Math.Min(_usable - 4, (int)size - filled);
                overflow.AsSpan(4, part).CopyTo(payload.AsSpan(filled));
                filled += part;
                next = BinaryPrimitives.ReadInt32BigEndian(overflow);
            }
            return payload;
        }

        /// <summary>The values of one record, or null when its header does not fit its body.</summary>
        private object?[]? Record(byte[] payload)
        {
            int cursor = 0;
            // The header size counts its own bytes, so a value below the cursor, negative ones
            // included, is damage.
            if (!Varint(payload, ref cursor, out long headerSize) || headerSize > payload.Length || headerSize < cursor)
            {
                return null;
            }
            var types = new List<long>();
            while (cursor < headerSize)
            {
                if (!Varint(payload, ref cursor, out long type))
                {
                    return null;
                }
                types.Add(type);
            }
            int body = (int)headerSize;
            var values = new object?[types.Count];
            for (int i = 0; i < types.Count; i++)
            {
                long type = types[i];
                // Bytes taken by each serial type. From 12 on, even numbers are blobs and odd ones
                // text: 17 is a text of 2 bytes, 18 a blob of 3. Types 10 and 11 have no stored
                // meaning and fail the record.
                long length = type switch
                {
                    0 or 8 or 9 => 0,
                    1 => 1,
                    2 => 2,
                    3 => 3,
                    4 => 4,
                    5 => 6,
                    6 or 7 => 8,
                    >= 12 => (type - 12) / 2,
                    _ => -1,
                };
                if (length < 0 || body + length > payload.Length)
                {
                    return null;
                }
                var span = payload.AsSpan(body, (int)length);
                // Integers come out as long, also the constants 0 and 1 that take no bytes,
                // because the decoder compares kinds with 0L, 1L and 2L.
                values[i] = type switch
                {
                    0 => null,
                    8 => 0L,
                    9 => 1L,
                    7 => BinaryPrimitives.ReadDoubleBigEndian(span),
                    >= 12 when type % 2 == 0 => span.ToArray(),
                    >= 13 => _encoding.GetString(span),
                    _ => SignedBigEndian(span),
                };
                body += (int)length;
            }
            return values;
        }

        private static long SignedBigEndian(ReadOnlySpan<byte> span)
        {
            // The first byte carries the sign: FF 38 starts as -1 and becomes -256 + 56 = -200.
            // The span must not be empty.
            long value = (sbyte)span[0];
            for (int i = 1; i < span.Length; i++)
            {
                value = (value << 8) | span[i];
            }
            return value;
        }

        /// <summary>
        /// Reads a number of one to nine bytes and moves the cursor past it; false when the bytes
        /// run out. Seven bits come from each byte while its high bit is set: 81 00 is 1 * 128 + 0
        /// = 128.
        /// </summary>
        private static bool Varint(byte[] bytes, ref int cursor, out long value)
        {
            value = 0;
            for (int i = 0; i < 9; i++)
            {
                if (cursor >= bytes.Length)
                {
                    return false;
                }
                byte b = bytes[cursor++];
                // The ninth byte gives all eight bits, filling 64, so the result can be negative;
                // callers check for that.
                if (i == 8)
                {
                    value = (value << 8) | b;
                    return true;
                }
                value = (value << 7) | (long)(b & 0x7f);
                if ((b & 0x80) == 0)
                {
                    return true;
                }
            }
            return true;
        }
    }
}

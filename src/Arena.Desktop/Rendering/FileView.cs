using System.IO.MemoryMappedFiles;

namespace Arena.Desktop.Rendering;

/// <summary>
/// A file's bytes mapped read-only for as long as the view is open. The pages read come from the
/// page cache and leave with the view; a copy read into an array would keep the whole file on the
/// large-object heap for good (the fonts are some 5 MB, of which rasterising reads a fraction).
/// </summary>
internal sealed unsafe class FileView : IDisposable
{
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private readonly byte* _start;

    private FileView(MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte* start, int length)
    {
        _file = file;
        _view = view;
        _start = start;
        Length = length;
    }

    public int Length { get; }

    public ReadOnlySpan<byte> Bytes => new(_start, Length);

    /// <summary>Maps <paramref name="path"/>; an empty file gives an empty view.</summary>
    /// <exception cref="IOException">The file cannot be opened, or is too large to hold a font.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static FileView Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length == 0)
        {
            return new FileView(null, null, null, 0);
        }
        if (length > int.MaxValue)
        {
            throw new IOException($"{path} is too large");
        }
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            var view = file.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            return new FileView(file, view, start + view.PointerOffset, (int)length);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_view is not null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
        }
        _file?.Dispose();
    }
}

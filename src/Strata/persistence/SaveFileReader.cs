using System.Buffers;
using System.Text;
using Strata.Platform;

namespace Strata.Persistence;

/// <summary>How reading a save file went.</summary>
public enum ReadStatus
{
    /// <summary>Nothing at the path.</summary>
    Missing,
    /// <summary>The whole file was read.</summary>
    Read,
    /// <summary>Larger than any file the game writes: damaged content, not read into memory.</summary>
    TooLarge,
    /// <summary>A folder, link, pipe or device where a file belongs; never opened.</summary>
    NotAFile,
    /// <summary>The file exists but could not be opened or read (permissions, an I/O error).</summary>
    Unreadable,
}

/// <summary>The outcome of a bounded read: the bytes when read, else why not.</summary>
public readonly record struct FileRead(ReadStatus Status, byte[]? Bytes, int Length, string? Reason)
{
    public ReadOnlySpan<byte> Span => Bytes.AsSpan(0, Length);
}

/// <summary>
/// Reads save files with a size bound, opening only regular files: a pipe at a save path would
/// hang the game, and a huge file would exhaust its memory. Nothing escapes as an exception.
/// </summary>
public static class SaveFileReader
{
    /// <summary>Opens a file for reading; tests replace it to make a read fail midway.</summary>
    internal static Func<string, Stream> Open { get; set; } = OpenFile;

    internal static Stream OpenFile(string path) =>
        new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);

    /// <summary>
    /// Reads the whole file when it holds at most <paramref name="maxBytes"/>. With a
    /// <paramref name="pool"/> the buffer is rented from it (the caller returns it).
    /// </summary>
    public static FileRead ReadBytes(string path, int maxBytes, ArrayPool<byte>? pool = null)
    {
        FileEntryKind kind = FileEntry.KindAt(path);
        if (kind == FileEntryKind.Missing) return new FileRead(ReadStatus.Missing, null, 0, null);
        // Looking at the entry failed: most often a folder on the way that may not be searched.
        if (kind == FileEntryKind.Other)
            return new FileRead(ReadStatus.Unreadable, null, 0, "it cannot be looked at: its folder does not allow it");
        if (kind != FileEntryKind.Regular)
            return new FileRead(ReadStatus.NotAFile, null, 0, $"{FileEntry.Describe(kind)} stands there, not a file");

        byte[]? buffer = null;
        try
        {
            using Stream stream = Open(path);
            long length = stream.Length;
            if (length > maxBytes) return TooLarge(length, maxBytes);
            // One byte more than the bound shows a file that grew while it was read.
            int capacity = (int)length + 1;
            buffer = pool?.Rent(capacity) ?? new byte[capacity];
            int read = 0;
            while (true)
            {
                if (read == buffer.Length)
                {
                    if (read > maxBytes) return ReturnAnd(pool, ref buffer, TooLarge(read, maxBytes));
                    buffer = Grow(pool, buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read > maxBytes) return ReturnAnd(pool, ref buffer, TooLarge(read, maxBytes));
            return new FileRead(ReadStatus.Read, buffer, read, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return ReturnAnd(pool, ref buffer, new FileRead(ReadStatus.Unreadable, null, 0, e.Message));
        }
    }

    /// <summary>
    /// Reads a text file as <see cref="ReadBytes"/> does. <paramref name="text"/> is the content
    /// decoded as UTF-8 with bad bytes shown as U+FFFD; <paramref name="isText"/> is false when
    /// there were such bytes, so the text must not be written back in place of the file.
    /// </summary>
    public static FileRead ReadText(string path, int maxBytes, out string? text, out bool isText)
    {
        FileRead read = ReadBytes(path, maxBytes);
        text = null;
        isText = false;
        if (read.Status != ReadStatus.Read) return read;
        try
        {
            text = strictUtf8.GetString(read.Span);
            isText = true;
        }
        catch (DecoderFallbackException)
        {
            text = Encoding.UTF8.GetString(read.Span);
        }
        return read;
    }

    static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static FileRead TooLarge(long length, int maxBytes) =>
        new(ReadStatus.TooLarge, null, 0, $"{length} bytes or more, far more than the game writes (at most {maxBytes})");

    static byte[] Grow(ArrayPool<byte>? pool, byte[] buffer, int size)
    {
        byte[] bigger = pool?.Rent(size) ?? new byte[size];
        buffer.AsSpan().CopyTo(bigger);
        pool?.Return(buffer);
        return bigger;
    }

    static FileRead ReturnAnd(ArrayPool<byte>? pool, ref byte[]? buffer, FileRead result)
    {
        if (buffer != null) pool?.Return(buffer);
        buffer = null;
        return result;
    }
}

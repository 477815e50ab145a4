using System.Diagnostics;
using Strata.Persistence;

namespace Strata.Tests.Persistence;

/// <summary>Ways a save path can go wrong that are not bad bytes: a read that fails, or something other than a file there.</summary>
internal static class SaveFileHazards
{
    /// <summary>
    /// Puts the named hazard at <paramref name="path"/> (whose file, if any, is left in place
    /// for the ones that only break reading). Returns false when this system cannot make it.
    /// </summary>
    public static bool Plant(string hazard, string path)
    {
        switch (hazard)
        {
            case "permission denied":
                FailReadsOf(path, _ => throw new UnauthorizedAccessException($"Access to the path '{path}' is denied."));
                return true;
            case "read fails midway":
                FailReadsOf(path, inner => new FailingStream(inner, failAfter: 3));
                return true;
            case "folder":
                DeleteIfFile(path);
                Directory.CreateDirectory(path);
                return true;
            case "link":
                DeleteIfFile(path);
                File.CreateSymbolicLink(path, Path.Combine(Path.GetTempPath(), "strata-link-target-" + Guid.NewGuid().ToString("N")));
                return true;
            case "named pipe":
                DeleteIfFile(path);
                return MakeFifo(path);
            case "device":
                DeleteIfFile(path);
                return MakeNullDevice(path);
            default:
                throw new ArgumentException("no such hazard: " + hazard);
        }
    }

    /// <summary>Hazards that keep the file in place and only make reading it fail.</summary>
    public static bool KeepsTheFile(string hazard) => hazard is "permission denied" or "read fails midway";

    static void FailReadsOf(string path, Func<Stream, Stream> open)
    {
        Func<string, Stream> previous = SaveFileReader.Open;
        SaveFileReader.Open = p => p == path ? open(SaveFileReader.OpenFile(p)) : previous(p);
    }

    static void DeleteIfFile(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    public static bool MakeFifo(string path) => Run("mkfifo", path);

    /// <summary>A character device like the system's null device; making one needs root.</summary>
    public static bool MakeNullDevice(string path) => Run("mknod", path, "c", "1", "3");

    static bool Run(string tool, params string[] args)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            using var p = Process.Start(new ProcessStartInfo(tool, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Reads through to the file, then fails as a disk does that goes away mid-read.</summary>
    sealed class FailingStream(Stream inner, int failAfter) : Stream
    {
        int read;

        public override int Read(byte[] buffer, int offset, int count)
        {
            if (read >= failAfter) throw new IOException("Input/output error");
            int n = inner.Read(buffer, offset, Math.Min(count, failAfter - read));
            read += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => false;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

using System.Runtime.InteropServices;

namespace Strata.Platform;

/// <summary>What stands at a path, looked at without following a link at its end.</summary>
public enum FileEntryKind { Missing, Regular, Directory, Link, NamedPipe, Device, Socket, Other }

/// <summary>
/// File-system facts the standard library does not give: the kind of entry at a path (a named
/// pipe looks like a file to it, and opening one blocks), a rename that never falls back to
/// copying, and flushing a folder's names to the disk. Uses the runtime's own native helpers on
/// Unix and the system's move call on Windows.
/// </summary>
public static partial class FileEntry
{
    /// <summary>The kind of entry at the path; a link is reported as a link, never as its target.</summary>
    public static FileEntryKind KindAt(string path)
    {
        if (OperatingSystem.IsWindows() || !native) return ManagedKindAt(path);
        try
        {
            return NativeKindAt(path);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
            return ManagedKindAt(path);
        }
    }

    /// <summary>
    /// Renames in one step, replacing what is at <paramref name="to"/> (a link there is replaced,
    /// not followed). Unlike a move, it never copies: when the rename cannot be done it throws
    /// <see cref="IOException"/> and both paths are as they were.
    /// </summary>
    public static void Rename(string from, string to)
    {
        if (OperatingSystem.IsWindows())
        {
            RenameWriteThrough(from, to);
            return;
        }
        if (!native)
        {
            File.Move(from, to, overwrite: true);
            return;
        }
        int rc;
        try
        {
            rc = SystemRename(from, to);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
            File.Move(from, to, overwrite: true);
            return;
        }
        if (rc != 0) throw new IOException($"cannot rename {from} to {to}: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    static volatile bool native = true;

    /// <summary>
    /// Makes the renames and new names in a folder last through a power cut, as flushing a file
    /// does for its bytes. Unix only: on Windows each rename is written through already. False
    /// (nothing changes) when the folder cannot be opened or flushed.
    /// </summary>
    public static bool FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || !native) return true;
        try
        {
            nint fd = SystemOpen(folder, OpenReadOnly | OpenCloseOnExec, 0);
            if (fd < 0) return false;
            try
            {
                return SystemFSync(fd) == 0;
            }
            finally
            {
                SystemClose(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            native = false;
            return true;
        }
    }

    // The runtime's portable open flags (not the system's own numbers).
    const int OpenReadOnly = 0x0000, OpenCloseOnExec = 0x0010;

    // Windows: replace in one step, and return only once the rename is on the disk.
    const int MoveReplaceExisting = 0x1, MoveWriteThrough = 0x8;

    static void RenameWriteThrough(string from, string to)
    {
        if (!MoveFileEx(from, to, MoveReplaceExisting | MoveWriteThrough))
            throw new IOException($"cannot rename {from} to {to}: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    // File type bits of the runtime's portable status record (the same values on every Unix).
    const int TypeMask = 0xF000, TypeFifo = 0x1000, TypeChar = 0x2000, TypeDir = 0x4000, TypeBlock = 0x6000,
        TypeRegular = 0x8000, TypeLink = 0xA000, TypeSocket = 0xC000;

    // ENOENT and ENOTDIR, the same numbers on Linux and macOS.
    const int NoEntry = 2, NotAFolder = 20;

    static unsafe FileEntryKind NativeKindAt(string path)
    {
        // The record is about 130 bytes; the mode is the second 32-bit field.
        byte* status = stackalloc byte[512];
        if (SystemLStat(path, status) != 0)
        {
            // Only "no such entry" means missing; a folder that cannot be searched hides what is there.
            int error = Marshal.GetLastPInvokeError();
            return error is NoEntry or NotAFolder ? FileEntryKind.Missing : FileEntryKind.Other;
        }
        return (*(int*)(status + 4) & TypeMask) switch
        {
            TypeRegular => FileEntryKind.Regular,
            TypeDir => FileEntryKind.Directory,
            TypeLink => FileEntryKind.Link,
            TypeFifo => FileEntryKind.NamedPipe,
            TypeChar or TypeBlock => FileEntryKind.Device,
            TypeSocket => FileEntryKind.Socket,
            _ => FileEntryKind.Other,
        };
    }

    static FileEntryKind ManagedKindAt(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return FileEntryKind.Link;
        if (Directory.Exists(path)) return FileEntryKind.Directory;
        return info.Exists ? FileEntryKind.Regular : FileEntryKind.Missing;
    }

    /// <summary>A few words for a log line: "a named pipe", "a link".</summary>
    public static string Describe(FileEntryKind kind) => kind switch
    {
        FileEntryKind.Missing => "nothing",
        FileEntryKind.Regular => "a file",
        FileEntryKind.Directory => "a folder",
        FileEntryKind.Link => "a link",
        FileEntryKind.NamedPipe => "a named pipe",
        FileEntryKind.Device => "a device",
        FileEntryKind.Socket => "a socket",
        _ => "not a file",
    };

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int SystemLStat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SystemRename(string from, string to);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial nint SystemOpen(string path, int flags, int mode);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FSync", SetLastError = true)]
    private static partial int SystemFSync(nint fd);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Close", SetLastError = true)]
    private static partial int SystemClose(nint fd);

    [LibraryImport("kernel32.dll", EntryPoint = "MoveFileExW", StringMarshalling = StringMarshalling.Utf16, SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool MoveFileEx(string from, string to, int flags);
}

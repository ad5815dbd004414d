using System.Runtime.InteropServices;

namespace Rollway.Engine.Storage;

/// <summary>
/// Tells regular files from device nodes, pipes and sockets. .NET reports all of those as plain files, so a save that
/// renames over one, or a read that opens a pipe, would replace /dev/null or hang. Links are followed: what matters
/// is what a read or a write would reach.
/// </summary>
public static partial class FileKinds
{
    // File-type bits of st_mode, fixed by POSIX.
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;

    public static PathKind Of(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows())
        {
            return OfWindows(path);
        }

        var full = Path.GetFullPath(path);
        var status = new byte[256];
        int result;
        try
        {
            result = Stat(full, status);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A runtime without that entry point: take nothing under the system's device and process trees for a file.
            return OfWithoutStat(full);
        }

        if (result != 0)
        {
            // Not there (or a dangling link); anything else unreadable is left to the caller's own open to report.
            return File.Exists(full) || Directory.Exists(full) ? PathKind.Special : PathKind.Missing;
        }

        // The runtime's own stat record: an int of flags, then the mode.
        var mode = BitConverter.ToInt32(status, 4) & TypeMask;
        return mode switch
        {
            RegularType => PathKind.RegularFile,
            DirectoryType => PathKind.Directory,
            _ => PathKind.Special,
        };
    }

    /// <summary>Whether a file may be created or replaced at the path: nothing is there yet, or a regular file is.</summary>
    public static bool IsReplaceable(string path) => Of(path) is PathKind.Missing or PathKind.RegularFile;

    private static PathKind OfWithoutStat(string full)
    {
        if (Directory.Exists(full))
        {
            return PathKind.Directory;
        }

        if (!File.Exists(full))
        {
            return PathKind.Missing;
        }

        return full.StartsWith("/dev/", StringComparison.Ordinal) || full.StartsWith("/proc/", StringComparison.Ordinal) || full.StartsWith("/sys/", StringComparison.Ordinal)
            ? PathKind.Special
            : PathKind.RegularFile;
    }

    private static PathKind OfWindows(string path)
    {
        var full = Path.GetFullPath(path);
        if (full.StartsWith(@"\\.\", StringComparison.Ordinal))
        {
            return PathKind.Special; // NUL, CON, COM1 and other devices
        }

        if (Directory.Exists(full))
        {
            return PathKind.Directory;
        }

        if (!File.Exists(full))
        {
            return PathKind.Missing;
        }

        return (File.GetAttributes(full) & FileAttributes.Device) != 0 ? PathKind.Special : PathKind.RegularFile;
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);
}

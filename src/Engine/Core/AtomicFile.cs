using System.Runtime.InteropServices;
using System.Text;

namespace Tofu.Engine;

/// <summary>The steps of an atomic write, in order; a fault hook may throw at any of them.</summary>
public enum AtomicWriteStep
{
    BeforeTempWrite,
    AfterPartialWrite,
    BeforeFlush,
    AfterFlush,
    BeforeRename,
    AfterRename,
}

/// <summary>
/// Writes a file so that a crash at any instant leaves either the old or the new
/// content: a temporary file in the same folder, flushed to disk, renamed over the
/// old one, then the folder synced (on Unix).
/// </summary>
public static class AtomicFile
{
    static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Test hook: called at every step; throwing simulates a crash there.</summary>
    public static Action<string, AtomicWriteStep>? FaultHook { get; set; }

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8NoBom.GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full) ?? ".";
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        var hook = FaultHook;
        try
        {
            hook?.Invoke(full, AtomicWriteStep.BeforeTempWrite);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                int half = bytes.Length / 2;
                fs.Write(bytes[..half]);
                hook?.Invoke(full, AtomicWriteStep.AfterPartialWrite);
                fs.Write(bytes[half..]);
                hook?.Invoke(full, AtomicWriteStep.BeforeFlush);
                fs.Flush(flushToDisk: true);
            }
            hook?.Invoke(full, AtomicWriteStep.AfterFlush);
            hook?.Invoke(full, AtomicWriteStep.BeforeRename);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
        hook?.Invoke(full, AtomicWriteStep.AfterRename);
    }

    /// <summary>Removes temporary files a crash may have left beside <paramref name="path"/>.</summary>
    public static void CleanLeftovers(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (dir is null || !Directory.Exists(dir)) return;
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(full) + ".*.tmp")) TryDelete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void TryDelete(string f)
    {
        try { File.Delete(f); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);
}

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

    /// <summary>Ending of every copy <see cref="KeepAside(string)"/> keeps.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// Keeps a file that could not be read under a name of its own beside it, before anything
    /// replaces it: "NAME.20261224T210858Z.unreadable" (UTC time; "-2", "-3", … added when
    /// taken). Answers where the copy is. A file that cannot even be read for copying is moved
    /// aside instead; throws when neither works, so the caller must not replace it.
    /// </summary>
    public static string KeepAside(string path)
    {
        var full = Path.GetFullPath(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            var target = FreeKeptName(full);
            File.Move(full, target);
            return target;
        }
        return KeepAside(full, bytes);
    }

    /// <summary>
    /// Keeps <paramref name="bytes"/> (a stored copy that could not be read) under a name of its
    /// own derived from <paramref name="basePath"/>, as <see cref="KeepAside(string)"/> names it.
    /// The same bytes kept earlier under that base are not written again: a copy that stays
    /// broken over many starts is kept once.
    /// </summary>
    public static string KeepAside(string basePath, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(basePath);
        var dir = Path.GetDirectoryName(full) ?? ".";
        if (Directory.Exists(dir))
        {
            foreach (var kept in Directory.EnumerateFiles(dir, Path.GetFileName(full) + ".*" + UnreadableSuffix))
            {
                try
                {
                    if (new FileInfo(kept).Length == bytes.Length && File.ReadAllBytes(kept).AsSpan().SequenceEqual(bytes)) return kept;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        var target = FreeKeptName(full);
        WriteAllBytes(target, bytes);
        return target;
    }

    static string FreeKeptName(string full)
    {
        var stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var name = full + "." + stamp + UnreadableSuffix;
        for (int n = 2; File.Exists(name); n++) name = full + "." + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + UnreadableSuffix;
        return name;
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

using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Ramparts.Engine;

/// <summary>
/// File writes that never leave a half-written file behind: the text goes to a temporary file in
/// the same folder, is flushed to disk, and then replaces the target in one rename. Reads are
/// strict: text that is not valid UTF-8 is refused rather than silently patched, so a damaged
/// file is noticed (and kept) before a save replaces it.
/// </summary>
public static class AtomicFile
{
    const string TempSuffix = ".tmp";

    static readonly UTF8Encoding _utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    static readonly UTF8Encoding _utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static void WriteAllText(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = _utf8NoBom.GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { if (File.Exists(temp)) File.Delete(temp); } catch { /* best effort */ }
            throw;
        }
    }

    /// <summary>
    /// The temporary file a write of <paramref name="path"/> goes through: hidden, beside the
    /// target, and carrying this process's id so that one left by a killed process can be told
    /// from one being written now (see <see cref="RemoveStaleTemporaryFiles"/>).
    /// </summary>
    public static string TempPathFor(string path) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path))!,
            "." + Path.GetFileName(path) + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + TempSuffix);

    /// <summary>The whole file as text; throws <see cref="InvalidDataException"/> when it is not valid UTF-8. A byte-order mark is skipped.</summary>
    public static string ReadAllText(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var start = bytes.AsSpan();
        if (start.StartsWith(_utf8NoBom.Preamble)) start = start[_utf8NoBom.Preamble.Length..];
        try { return _utf8Strict.GetString(start); }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"{Path.GetFileName(path)} is not valid UTF-8 text ({e.Message})", e);
        }
    }

    /// <summary>The whole file as <see cref="ReadAllText"/> reads it, or null when there is no such file.</summary>
    public static string? ReadAllTextIfExists(string path) => File.Exists(path) ? ReadAllText(path) : null;

    /// <summary>The file's bytes as they are, or null when there is no such file.</summary>
    public static byte[]? ReadAllBytesIfExists(string path) => File.Exists(path) ? File.ReadAllBytes(path) : null;

    /// <summary>Moves an unreadable file aside (name + ".bad", numbered when taken) so nothing is lost; returns the new path.</summary>
    public static string? MoveAside(string path)
    {
        if (!File.Exists(path)) return null;
        var target = AsidePath(path);
        File.Move(path, target);
        return target;
    }

    /// <summary>Copies a file that holds a value that could not be used aside, as <see cref="MoveAside"/> names it, and leaves it in place; returns the copy's path.</summary>
    public static string? CopyAside(string path)
    {
        if (!File.Exists(path)) return null;
        var target = AsidePath(path);
        File.Copy(path, target);
        return target;
    }

    /// <summary>Writes <paramref name="bytes"/>, a file's content as it was read, beside it under the name <see cref="MoveAside"/> gives; returns that path.</summary>
    public static string WriteAside(string path, byte[] bytes)
    {
        var target = AsidePath(path);
        var temp = TempPathFor(target);
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, target);
        return target;
    }

    static string AsidePath(string path)
    {
        var target = path + ".bad";
        for (int n = 1; File.Exists(target); n++) target = $"{path}.bad{n}";
        return target;
    }

    /// <summary>
    /// Deletes the temporary files at the top of <paramref name="folder"/> that processes no longer
    /// running left behind (a write killed halfway); files of running processes, this one
    /// included, are never touched. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaryFiles(string folder, Func<int, bool>? isRunning = null)
    {
        isRunning ??= ProcessIsRunning;
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, ".*" + TempSuffix, SearchOption.TopDirectoryOnly))
        {
            if (!TryGetWriter(Path.GetFileName(file), out int pid) || pid == Environment.ProcessId || isRunning(pid)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (IOException) { /* gone already, or in use: left for the next start */ }
            catch (UnauthorizedAccessException) { }
        }
        return removed;
    }

    /// <summary>The id of the process whose write a temporary file name belongs to: ".{name}.{pid}.tmp".</summary>
    static bool TryGetWriter(string fileName, out int pid)
    {
        pid = 0;
        if (fileName.Length < 2 || fileName[0] != '.' || !fileName.EndsWith(TempSuffix, StringComparison.Ordinal)) return false;
        var stem = fileName.AsSpan(0, fileName.Length - TempSuffix.Length);
        int dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem[(dot + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out pid) && pid > 0;
    }

    static bool ProcessIsRunning(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; } // no such process
        catch (Exception) { return true; }          // cannot tell: keep its file
    }
}

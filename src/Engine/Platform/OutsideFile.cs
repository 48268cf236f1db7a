using System.Runtime.InteropServices;
using System.Text;

namespace Vortana.Engine.Platform;

/// <summary>A file from outside the game that it refuses to read: not a regular file, or larger than the limit.</summary>
public sealed class RefusedFileException(string message) : IOException(message);

/// <summary>
/// Reads files that come from outside the game (a remote configuration, a pointer timeline) with bounds: only a
/// regular file is opened, so a named pipe cannot block the game and a device cannot feed it for ever, and no
/// more than a given number of bytes is read. Messages leave out the path: callers name the file themselves.
/// </summary>
public static class OutsideFile
{
    /// <summary>
    /// The whole file as UTF-8 text. Throws <see cref="FileNotFoundException"/> when it does not exist and
    /// <see cref="RefusedFileException"/> for a folder, a pipe, a device or a file over <paramref name="maxBytes"/>.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new RefusedFileException("it is a folder, not a file");
        if (!File.Exists(full)) throw new FileNotFoundException($"there is no file {path}", path);
        if (KindOf(full) is { } kind and not "a regular file") throw new RefusedFileException($"it is {kind}, not a regular file");
        var length = new FileInfo(full).Length;
        if (length > maxBytes) throw TooLarge(length, maxBytes);

        using var stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        var bytes = new byte[Math.Min(length, maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == bytes.Length)
            {
                // Grown since it was measured (or a file that reports no size): read on, up to the limit.
                if (total > maxBytes) throw TooLarge(total, maxBytes, more: true);
                Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, Math.Max(4096, (long)bytes.Length * 2)));
            }
            int n = stream.Read(bytes, total, bytes.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(total, maxBytes, more: true);
        return new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetString(bytes, 0, total).TrimStart('\uFEFF');
    }

    static RefusedFileException TooLarge(long length, long max, bool more = false) =>
        new(more ? $"it holds more than the {Size(max)} limit" : $"it is {Size(length)}, more than the {Size(max)} limit");

    static string Size(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1 << 10 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";

    // ---- the file's type, from statx(2): its layout is the same on every Linux architecture ----

    const int AtFdCwd = -100, StatxType = 0x1;
    const ushort TypeMask = 0xF000, Regular = 0x8000, Fifo = 0x1000, CharDevice = 0x2000, BlockDevice = 0x6000, Socket = 0xC000, Folder = 0x4000;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern unsafe int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

    /// <summary>"a regular file", "a named pipe", … (following links); null where the system cannot tell (not Linux).</summary>
    internal static unsafe string? KindOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte* buffer = stackalloc byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        ushort mode = *(ushort*)(buffer + 28); // stx_mode
        return (mode & TypeMask) switch
        {
            Regular => "a regular file",
            Fifo => "a named pipe",
            CharDevice or BlockDevice => "a device",
            Socket => "a socket",
            Folder => "a folder",
            _ => "not a regular file",
        };
    }
}

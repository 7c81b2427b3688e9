using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Reading files a player or a designer may have put anything in place of: only plain files are
/// opened (a pipe, a device or a link to one is refused before it is opened, so nothing can hang
/// or stream forever), and never more than a given number of bytes is read.
/// </summary>
public static class RegularFile
{
    const int TypeMask = 0xF000, TypeRegular = 0x8000, TypeDirectory = 0x4000, TypeFifo = 0x1000, TypeCharDevice = 0x2000,
        TypeBlockDevice = 0x6000, TypeSocket = 0xC000;

    // The runtime's own portable file-status call (its layout is the same on every Unix the runtime runs on):
    // flags (int32), mode (int32), uid, gid, size (int64), ...
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int NativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    static bool nativeStatMissing;

    // The runtime's portable open call; its flags are the runtime's own (the same on every Unix).
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", SetLastError = true)]
    static extern IntPtr NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    const int OpenWriteOnly = 0x1, OpenCloseOnExec = 0x10, OpenCreate = 0x20, OpenNoFollow = 0x200;

    static bool nativeOpenMissing;

    /// <summary>
    /// Opens the plain file at <paramref name="path"/> (made when missing) to add to its end, never
    /// through a link: a link planted at that name, a pipe or a device throws <see cref="IOException"/>
    /// saying so, and nothing is written anywhere else.
    /// </summary>
    public static FileStream OpenToAppend(string path)
    {
        if (new FileInfo(path).LinkTarget is not null) throw new IOException($"'{path}' is not written: it is a link, and nothing is written through one.");
        if (Path.Exists(path) && WhyNotRegular(path) is { } why) throw new IOException($"'{path}' is not written: {why}.");
        if (!OperatingSystem.IsWindows() && !nativeOpenMissing)
        {
            try
            {
                // Refused by the system itself if a link appears at the name between the check and the open.
                var fd = NativeOpen(path, OpenWriteOnly | OpenCloseOnExec | OpenCreate | OpenNoFollow, 0x1B6);
                if (fd == -1) throw new IOException($"'{path}' cannot be opened to write: {Marshal.GetLastPInvokeErrorMessage()}.");
                var stream = new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true), FileAccess.Write);
                stream.Seek(0, SeekOrigin.End);
                return stream;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                nativeOpenMissing = true;
            }
        }
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a plain file (through any links); otherwise why it is not
    /// one, in words ("it is a named pipe"). A missing path is "it does not exist".
    /// </summary>
    public static string? WhyNotRegular(string path)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return FileFault.WhyMissing(path);
        if (OperatingSystem.IsWindows() || nativeStatMissing) return null;
        var status = new byte[256];
        try
        {
            if (NativeStat(path, status) != 0) return "its kind cannot be read";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeStatMissing = true;
            return null;
        }
        return (BitConverter.ToInt32(status, 4) & TypeMask) switch
        {
            TypeRegular => null,
            TypeDirectory => "it is a folder",
            TypeFifo => "it is a named pipe, not a file",
            TypeCharDevice or TypeBlockDevice => "it is a device, not a file",
            TypeSocket => "it is a socket, not a file",
            _ => "it is not a plain file",
        };
    }

    /// <summary>
    /// The bytes of the plain file at <paramref name="path"/>, at most <paramref name="maxBytes"/> of
    /// them. Anything else throws <see cref="IOException"/> whose message says what was wrong (not a
    /// plain file, too large); the file is never opened when it is not a plain file.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (WhyNotRegular(path) is { } why) throw new IOException($"'{path}' is not read: {why}.");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > maxBytes) throw new IOException($"'{path}' is not read: it holds {stream.Length} bytes, more than the {maxBytes} allowed.");
        // Read at most one byte past the limit, in case the file grows while it is read.
        var buffer = new byte[Math.Min(maxBytes + 1, Math.Max(stream.Length, 4096))];
        var total = 0;
        while (total < buffer.Length)
        {
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
            if (total == buffer.Length && total <= maxBytes) Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1, (long)buffer.Length * 2));
        }
        if (total > maxBytes) throw new IOException($"'{path}' is not read: it holds more than the {maxBytes} bytes allowed.");
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary>
    /// A reader of the plain file at <paramref name="path"/> as UTF-8 text (a leading byte-order mark
    /// dropped), refused as <see cref="ReadAllBytes"/> refuses: not a plain file, or larger than
    /// <paramref name="maxBytes"/>. Bytes that are not UTF-8 throw <see cref="DecoderFallbackException"/> when read.
    /// </summary>
    public static StreamReader OpenText(string path, long maxBytes)
    {
        if (WhyNotRegular(path) is { } why) throw new IOException($"'{path}' is not read: {why}.");
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var length = stream.Length;
        if (length > maxBytes)
        {
            stream.Dispose();
            throw new IOException($"'{path}' is not read: it holds {length} bytes, more than the {maxBytes} allowed.");
        }
        return new StreamReader(stream, StrictUtf8, detectEncodingFromByteOrderMarks: false);
    }

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// The text of the plain file at <paramref name="path"/> (UTF-8, a leading byte-order mark
    /// dropped), at most <paramref name="maxBytes"/> long. Bytes that are not UTF-8 throw
    /// <see cref="IOException"/> naming the line where they are.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        return DecodeUtf8(bytes, path);
    }

    /// <summary>UTF-8 text of <paramref name="bytes"/>; invalid bytes throw <see cref="IOException"/> naming <paramref name="source"/> and the line.</summary>
    public static string DecodeUtf8(byte[] bytes, string source)
    {
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try
        {
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            var at = e.Index >= 0 ? start + e.Index : start;
            var line = 1;
            for (var i = 0; i < at && i < bytes.Length; i++) if (bytes[i] == '\n') line++;
            throw new IOException($"'{source}' line {line}: bytes that are not UTF-8 text (the file must be saved as UTF-8).", e);
        }
    }
}

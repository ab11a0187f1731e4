using System.Text;

namespace Midline.Engine.Profile;

#pragma warning disable RS0030 // The profile's own files: the store alone reads and writes them.

/// <summary>
/// The files under a profile. The store goes through it for every read and write, so a test can stand in a disk
/// that refuses, fills up or breaks off half way, as a real one does now and then.
/// </summary>
internal class ProfileDisk
{
    /// <summary>The machine's own disk.</summary>
    public static readonly ProfileDisk Real = new();

    /// <summary>The most a profile file may hold; a longer one is not a profile (a device, a stray file).</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>The file's text; throws <see cref="InvalidDataException"/> for a file longer than <see cref="MaxBytes"/>.</summary>
    public virtual string Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new byte[MaxBytes + 1];
        var length = 0;
        int n;
        while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += n;
        }
        if (length > MaxBytes)
        {
            throw new InvalidDataException($"longer than {MaxBytes} bytes");
        }
        return new UTF8Encoding(false, true).GetString(buffer, 0, length);
    }

    /// <summary>Writes a new file that only its owner may read, flushed to the disk.</summary>
    public virtual void Write(string path, byte[] bytes)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using var stream = new FileStream(path, options);
        stream.Write(bytes);
        stream.Flush(true);
    }

    /// <summary>Puts one file in place of another at once.</summary>
    public virtual void Replace(string from, string to) => File.Move(from, to, true);
}

using System.Security.Cryptography;
using Midline.Net.Door;
using Midline.Net.Udp;

namespace Midline.Net.Sealing;

/// <summary>
/// A room server's long-lived identity: a P-256 signing key kept in a file that only its owner can read. Devices
/// remember its public half the first time they connect (by its <see cref="Fingerprint"/>) and refuse a server that
/// shows another.
/// </summary>
public sealed class ServerIdentity : IDisposable
{
    private readonly ECDsa _key;

    private ServerIdentity(ECDsa key)
    {
        _key = key;
        PublicKey = key.ExportSubjectPublicKeyInfo();
        Fingerprint = FingerprintOf(PublicKey);
    }

    /// <summary>The public half, as a SubjectPublicKeyInfo.</summary>
    public byte[] PublicKey { get; }

    /// <summary>How a player names this identity: "SHA256:" and the public key's hash in base64.</summary>
    public string Fingerprint { get; }

    /// <summary>A new identity that lives as long as this process (tests, benches).</summary>
    public static ServerIdentity Ephemeral() => new(ECDsa.Create(ECCurve.NamedCurves.nistP256));

    /// <summary>
    /// The identity kept in <paramref name="path"/>, made and written there (readable by its owner only) if there is
    /// none yet. Two servers starting at once on one file end with the same identity.
    /// </summary>
    public static ServerIdentity LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            return Load(path);
        }

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(temporary, System.Text.Encoding.ASCII, options))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }

        try
        {
            File.Move(temporary, path, overwrite: false);
            return new ServerIdentity(key);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another server made it first: both use that one.
            File.Delete(temporary);
            key.Dispose();
            return Load(path);
        }
    }

    /// <summary>The fingerprint of a public key.</summary>
    public static string FingerprintOf(ReadOnlySpan<byte> publicKey) =>
        "SHA256:" + Convert.ToBase64String(SHA256.HashData(publicKey)).TrimEnd('=');

    /// <summary>Signs <paramref name="data"/> (r and s, 64 bytes).</summary>
    public byte[] Sign(ReadOnlySpan<byte> data) => _key.SignData(data, HashAlgorithmName.SHA256);

    /// <inheritdoc />
    public void Dispose() => _key.Dispose();

    private static ServerIdentity Load(string path)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(File.ReadAllText(path));
        }
        catch (ArgumentException e)
        {
            key.Dispose();
            throw new InvalidDataException($"{path} holds no server identity ({e.Message})", e);
        }

        return new ServerIdentity(key);
    }
}

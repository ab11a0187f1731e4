using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Midline.Net.Protocol;
using Midline.Net.Door;
using Midline.Net.Udp;

namespace Midline.Net.Sealing;

/// <summary>
/// How a device and a room server agree on a connection's keys, inside the library's own connect exchange.
/// <list type="number">
/// <item>The device's connect request carries a fresh P-256 public key of its own, a proof that it knows the
/// server's key (an HMAC over that public key, never the key itself) and, once the door has challenged it, the
/// door's proof that it receives at its address.</item>
/// <item>Only a request with a good proof is accepted; the server's accept carries a fresh P-256 public key of the
/// server's, its long-lived identity and the identity's signature over the whole exchange.</item>
/// <item>Both sides derive one key a direction (HKDF-SHA256 over the shared secret, salted with the exchange), so
/// the keys are bound to the door's proof, and with it to the address that showed it receives.</item>
/// </list>
/// A device checks the signature, then the identity against the one it remembers, before the library sees the
/// accept: a server that is not the one it knew never gets a sealed datagram from it.
/// </summary>
internal static class SealHandshake
{
    /// <summary>Bytes of an uncompressed P-256 public key.</summary>
    public const int PublicKeyBytes = 65;

    /// <summary>Bytes of the proof that a device knows the server's key.</summary>
    public const int KeyProofBytes = 16;

    /// <summary>Bytes of an identity's signature (r and s).</summary>
    public const int SignatureBytes = 64;

    /// <summary>
    /// The first bytes of a sealed connect request's data: an older game's data begins with its key's length, which
    /// is never this.
    /// </summary>
    private static ReadOnlySpan<byte> Mark => [0xFF, 0xFF, (byte)'M', (byte)'S'];

    private static readonly byte[] Label = Encoding.ASCII.GetBytes("midline seal 1");

    /// <summary>Bytes of a connect request's data before the door's proof.</summary>
    public static int RequestBytes => Mark.Length + 4 + PublicKeyBytes + KeyProofBytes;

    /// <summary>A fresh key pair for one connection's exchange.</summary>
    public static ECDiffieHellman NewExchangeKey() => ECDiffieHellman.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The public half of an exchange key, uncompressed.</summary>
    public static byte[] PublicKey(ECDiffieHellman key)
    {
        var p = key.ExportParameters(false).Q;
        var bytes = new byte[PublicKeyBytes];
        bytes[0] = 4;
        p.X!.CopyTo(bytes, 1);
        p.Y!.CopyTo(bytes, 33);
        return bytes;
    }

    /// <summary>The data of a device's connect request: the mark, the protocol, its public key, the key's proof, the door's proof.</summary>
    public static byte[] ConnectData(ReadOnlySpan<byte> publicKey, string? key, ReadOnlySpan<byte> proof)
    {
        var data = new byte[RequestBytes + (proof.Length == UdpHandshake.ProofBytes ? proof.Length : 0)];
        Mark.CopyTo(data);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(Mark.Length), NetLimits.ProtocolVersion);
        publicKey.CopyTo(data.AsSpan(Mark.Length + 4));
        KeyProof(key, publicKey, data.AsSpan(Mark.Length + 4 + PublicKeyBytes, KeyProofBytes));
        if (proof.Length == UdpHandshake.ProofBytes)
        {
            proof.CopyTo(data.AsSpan(RequestBytes));
        }

        return data;
    }

    /// <summary>What a connect request's data says, as far as the door reads it.</summary>
    public enum RequestKind
    {
        /// <summary>A sealed request of this protocol.</summary>
        Sealed,

        /// <summary>A sealed request of another protocol version.</summary>
        OtherVersion,

        /// <summary>An older game's request, from before connections were sealed.</summary>
        Unsealed,

        /// <summary>Not a request of any game's.</summary>
        Malformed,
    }

    /// <summary>Reads a connect request's data: its public key and the door's proof (empty if none).</summary>
    public static RequestKind TryReadConnectData(ReadOnlySpan<byte> data, out byte[] publicKey, out byte[] proof)
    {
        publicKey = [];
        proof = [];
        if (!data.StartsWith(Mark))
        {
            // An older game's request begins with its key as a string (a length, then the text).
            return data.Length >= 2 && BinaryPrimitives.ReadUInt16LittleEndian(data) <= data.Length - 1 ? RequestKind.Unsealed : RequestKind.Malformed;
        }

        if (data.Length < Mark.Length + 4)
        {
            return RequestKind.Malformed;
        }

        if (BinaryPrimitives.ReadInt32LittleEndian(data[Mark.Length..]) != NetLimits.ProtocolVersion)
        {
            return RequestKind.OtherVersion;
        }

        if (data.Length != RequestBytes && data.Length != RequestBytes + UdpHandshake.ProofBytes)
        {
            return RequestKind.Malformed;
        }

        publicKey = data.Slice(Mark.Length + 4, PublicKeyBytes).ToArray();
        proof = data[RequestBytes..].ToArray();
        return RequestKind.Sealed;
    }

    /// <summary>True if a request's data proves that the device knows <paramref name="key"/> (any request, with no key).</summary>
    public static bool KnowsKey(ReadOnlySpan<byte> data, string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return true;
        }

        Span<byte> expected = stackalloc byte[KeyProofBytes];
        KeyProof(key, data.Slice(Mark.Length + 4, PublicKeyBytes), expected);
        return CryptographicOperations.FixedTimeEquals(expected, data.Slice(Mark.Length + 4 + PublicKeyBytes, KeyProofBytes));
    }

    /// <summary>
    /// The server's side of the exchange for a request's <paramref name="requestData"/>: the blob its accept carries
    /// and its sealing; null if the device's public key is not a point of the curve.
    /// </summary>
    public static (byte[] Reply, SealSession Session)? Answer(ReadOnlySpan<byte> requestData, ServerIdentity identity)
    {
        using var exchange = NewExchangeKey();
        var serverPublic = PublicKey(exchange);
        byte[] secret;
        try
        {
            using var device = ImportPublic(requestData.Slice(Mark.Length + 4, PublicKeyBytes));
            secret = exchange.DeriveRawSecretAgreement(device.PublicKey);
        }
        catch (CryptographicException)
        {
            return null;
        }

        var identityKey = identity.PublicKey;
        var transcript = Transcript(requestData, serverPublic, identityKey);
        var signature = identity.Sign(transcript);
        var reply = new byte[serverPublic.Length + 2 + identityKey.Length + signature.Length + 2];
        var at = 0;
        serverPublic.CopyTo(reply, at);
        at += serverPublic.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(at), (ushort)identityKey.Length);
        at += 2;
        identityKey.CopyTo(reply, at);
        at += identityKey.Length;
        signature.CopyTo(reply, at);
        at += signature.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(reply.AsSpan(at), (ushort)(reply.Length - 2));
        var (toDevice, toServer) = Keys(secret, transcript);
        return (reply, new SealSession(toDevice, toServer));
    }

    /// <summary>What a device makes of an accept's reply.</summary>
    public readonly record struct Opened(SealSession? Session, byte[] Identity);

    /// <summary>
    /// Reads the reply at the end of an accept (its last two bytes give its length) and checks its signature. Returns
    /// the reply's length and the device's sealing with the server's identity; 0 and no sealing if the reply is
    /// missing, malformed or not signed by the identity it names.
    /// </summary>
    public static int TryOpen(ReadOnlySpan<byte> datagram, ReadOnlySpan<byte> requestData, ECDiffieHellman exchange, out Opened opened)
    {
        opened = default;
        if (datagram.Length < 2)
        {
            return 0;
        }

        var length = BinaryPrimitives.ReadUInt16LittleEndian(datagram[^2..]);
        if (length + 2 > datagram.Length || length < PublicKeyBytes + 2 + SignatureBytes)
        {
            return 0;
        }

        var reply = datagram.Slice(datagram.Length - 2 - length, length);
        var serverPublic = reply[..PublicKeyBytes];
        var identityLength = BinaryPrimitives.ReadUInt16LittleEndian(reply[PublicKeyBytes..]);
        if (PublicKeyBytes + 2 + identityLength + SignatureBytes != length)
        {
            return 0;
        }

        var identity = reply.Slice(PublicKeyBytes + 2, identityLength);
        var signature = reply[(PublicKeyBytes + 2 + identityLength)..];
        var transcript = Transcript(requestData, serverPublic, identity);
        byte[] secret;
        try
        {
            using var signer = ECDsa.Create();
            signer.ImportSubjectPublicKeyInfo(identity, out _);
            if (!signer.VerifyData(transcript, signature, HashAlgorithmName.SHA256))
            {
                return 0;
            }

            using var server = ImportPublic(serverPublic);
            secret = exchange.DeriveRawSecretAgreement(server.PublicKey);
        }
        catch (CryptographicException)
        {
            return 0;
        }

        var (toDevice, toServer) = Keys(secret, transcript);
        opened = new Opened(new SealSession(toServer, toDevice), identity.ToArray());
        return length + 2;
    }

    private static byte[] Transcript(ReadOnlySpan<byte> requestData, ReadOnlySpan<byte> serverPublic, ReadOnlySpan<byte> identity)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Label);
        hash.AppendData(requestData);
        hash.AppendData(serverPublic);
        hash.AppendData(identity);
        return hash.GetHashAndReset();
    }

    private static (byte[] ToDevice, byte[] ToServer) Keys(byte[] secret, byte[] transcript)
    {
        var keys = HKDF.DeriveKey(HashAlgorithmName.SHA256, secret, 64, transcript, Label);
        CryptographicOperations.ZeroMemory(secret);
        return (keys[..32], keys[32..]);
    }

    private static void KeyProof(string? key, ReadOnlySpan<byte> publicKey, Span<byte> into)
    {
        Span<byte> mac = stackalloc byte[32];
        HMACSHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""), publicKey, mac);
        mac[..into.Length].CopyTo(into);
    }

    private static ECDiffieHellman ImportPublic(ReadOnlySpan<byte> point)
    {
        if (point.Length != PublicKeyBytes || point[0] != 4)
        {
            throw new CryptographicException("not an uncompressed point");
        }

        return ECDiffieHellman.Create(new ECParameters
        {
            Curve = ECCurve.NamedCurves.nistP256,
            Q = new ECPoint { X = point[1..33].ToArray(), Y = point[33..].ToArray() },
        });
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Midline.Server.Directory;

/// <summary>How a seat's secret or a ticket is named where others can read it: never the secret itself.</summary>
public static class SecretHash
{
    /// <summary>The hash of <paramref name="secret"/>, as the shared directory keys it.</summary>
    public static string Of(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}

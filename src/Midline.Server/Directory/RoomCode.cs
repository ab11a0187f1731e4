using System.Security.Cryptography;
using Midline.Net.Protocol;

namespace Midline.Server.Directory;

/// <summary>The five letters a friend types to find a room.</summary>
public static class RoomCode
{
    /// <summary>How long the code of a closed room is remembered, so a late friend hears it has closed rather than that it never was.</summary>
    public static readonly TimeSpan EndedMemory = TimeSpan.FromHours(1);

    /// <summary>A code drawn at random from the letters that cannot be misread for one another.</summary>
    public static string New()
    {
        Span<char> code = stackalloc char[NetLimits.RoomCodeLength];
        for (var i = 0; i < code.Length; i++)
        {
            code[i] = NetLimits.RoomCodeAlphabet[RandomNumberGenerator.GetInt32(NetLimits.RoomCodeAlphabet.Length)];
        }

        return new string(code);
    }
}

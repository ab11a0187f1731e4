/*
 * Points SocketBuffers.Warnings at a temporary directory holding rmem_max and wmem_max, so the
 * kernel's limits can be made up per row without touching the host.
 */
using Midline.Server.Operations;

namespace Midline.Tests.Net.Operator;

/// <summary>The warning at start when the kernel grants the sockets less than they ask for (the sysctl step skipped).</summary>
public sealed class SocketBufferTests
{
    /// <summary>
    /// A ceiling of 1048576 gives no warning and 212992 does, for each direction on its own. The
    /// row of empty strings writes no files: limits that cannot be read give no warning.
    /// </summary>
    [Theory]
    [InlineData("212992", "212992", new[] { "rmem_max is 212992", "wmem_max is 212992" })]
    [InlineData("16777216", "212992", new[] { "wmem_max is 212992" })]
    [InlineData("16777216", "4194304", new string[0])]
    [InlineData("1048576", "1048576", new string[0])]
    [InlineData("", "", new string[0])]
    public void Each_ceiling_below_what_the_sockets_ask_for_is_named(string receive, string send, string[] named)
    {
        var root = Directory.CreateTempSubdirectory("midline-sysctl-").FullName;
        if (receive.Length > 0)
        {
            File.WriteAllText(Path.Combine(root, "rmem_max"), receive + "\n");
            File.WriteAllText(Path.Combine(root, "wmem_max"), send + "\n");
        }

        var warnings = SocketBuffers.Warnings(root).ToList();

        // Checked first because Zip stops at the shorter list and would hide a missing or extra
        // warning. Zip also fixes the order, receive before send.
        Assert.Equal(named.Length, warnings.Count);
        Assert.All(named.Zip(warnings), p => Assert.Contains("net.core." + p.First, p.Second, StringComparison.Ordinal));
        Assert.All(warnings, w => Assert.Contains("90-midline-server.conf", w, StringComparison.Ordinal));
    }
}

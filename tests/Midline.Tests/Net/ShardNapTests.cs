using Midline.Net.Door;

namespace Midline.Tests.Net;

/// <summary>An idle shard naps longer the longer its socket has been silent, and briefly while datagrams keep coming.</summary>
public sealed class ShardNapTests
{
    [Theory]
    [InlineData(0, ShardNap.BusyMicroseconds)]
    [InlineData(49, ShardNap.BusyMicroseconds)]
    [InlineData(50, ShardNap.IdleMicroseconds)]
    [InlineData(999, ShardNap.IdleMicroseconds)]
    [InlineData(1_000, ShardNap.QuietMicroseconds)]
    [InlineData(3_600_000, ShardNap.QuietMicroseconds)]
    public void A_nap_follows_the_silence(int silentMilliseconds, int microseconds) =>
        Assert.Equal(microseconds, ShardNap.For(TimeSpan.FromMilliseconds(silentMilliseconds)));
}

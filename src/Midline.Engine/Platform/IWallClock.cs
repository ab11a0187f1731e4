using System.Globalization;

namespace Midline.Engine.Platform;

/// <summary>The device's calendar clock: the present instant and the local date as the player reads it.</summary>
public interface IWallClock
{
    /// <summary>The present instant in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The local date of the present instant in the device's long date format.</summary>
    string LocalLongDate { get; }
}

#pragma warning disable RS0030 // The host's wall clock when it runs on a real device: the one place the machine's clock is read.
/// <summary>The machine's own clock and culture.</summary>
public sealed class SystemWallClock : IWallClock
{
    /// <inheritdoc />
    public DateTime UtcNow => DateTime.UtcNow;

    /// <inheritdoc />
    public string LocalLongDate => DateTime.Now.ToString("D", CultureInfo.CurrentCulture);
}
#pragma warning restore RS0030

/// <summary>A clock that stands still until it is set or moved on; the local date is the UTC date, in the invariant long format unless a culture is given.</summary>
public sealed class ManualWallClock : IWallClock
{
    /// <summary>Makes a clock standing at the given instant (taken as UTC).</summary>
    public ManualWallClock(DateTime utcNow, CultureInfo? culture = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        Culture = culture ?? CultureInfo.InvariantCulture;
    }

    /// <summary>The culture whose long date format is used.</summary>
    public CultureInfo Culture { get; set; }

    /// <inheritdoc />
    public DateTime UtcNow { get; private set; }

    /// <inheritdoc />
    public string LocalLongDate => UtcNow.ToString("D", Culture);

    /// <summary>Sets the present instant (taken as UTC).</summary>
    public void Set(DateTime utcNow) => UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Moves the present instant on (or back, for a negative span).</summary>
    public void Advance(TimeSpan span) => UtcNow += span;
}

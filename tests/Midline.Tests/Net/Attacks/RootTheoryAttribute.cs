namespace Midline.Tests.Net.Attacks;

/// <summary>A theory that needs root (raw sockets, forged source addresses), skipped for anyone else.</summary>
internal sealed class RootTheoryAttribute : TheoryAttribute
{
    public RootTheoryAttribute()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            Skip = "forging source addresses needs a raw socket, which needs root";
        }
    }
}

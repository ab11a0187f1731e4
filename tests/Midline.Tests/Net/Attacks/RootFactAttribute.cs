namespace Midline.Tests.Net.Attacks;

/// <summary>A fact that needs root (raw sockets, forged source addresses), skipped for anyone else.</summary>
internal sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess)
        {
            Skip = "forging source addresses needs a raw socket, which needs root";
        }
    }
}

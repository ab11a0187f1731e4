namespace Midline.Server.Directory;

/// <summary>An open room of random matchmaking as the seating rule weighs it, whichever store holds it.</summary>
public interface ISeatCandidate
{
    /// <summary>Players seated and seats kept for dropped players.</summary>
    int Taken { get; }

    /// <summary>Devices sent to the room and not yet seated.</summary>
    int Claims { get; }

    /// <summary>Seats the room has.</summary>
    int Size { get; }

    /// <summary>Open to joins.</summary>
    bool IsOpen { get; }

    /// <summary>The seats and claims of each network address.</summary>
    IReadOnlyDictionary<string, int> Addresses { get; }
}

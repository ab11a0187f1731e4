namespace Midline.Net.Transport;

/// <summary>Why a connection to the room service ended.</summary>
public enum NetDisconnectReason
{
    /// <summary>This device disconnected.</summary>
    ClientDisconnect,

    /// <summary>The service could not be reached.</summary>
    ConnectionFailed,

    /// <summary>The service refused the connection, saying no more (<see cref="WrongKey"/> and <see cref="ServerFull"/> say why).</summary>
    Refused,

    /// <summary>The service closed the connection.</summary>
    ServerDisconnect,

    /// <summary>Nothing was heard from the service for too long.</summary>
    Timeout,

    /// <summary>The service speaks another protocol.</summary>
    ProtocolMismatch,

    /// <summary>The service said it was stopping.</summary>
    ServiceStopped,

    /// <summary>The connection dropped and the seat in the room could not be taken back in time.</summary>
    SeatLost,

    /// <summary>The service refused the connection: this device presented another key than the one it asks for.</summary>
    WrongKey,

    /// <summary>The service refused the connection: it holds as many connections as it takes.</summary>
    ServerFull,

    /// <summary>The server showed another identity than the one this game knows it by: nothing was sent to it.</summary>
    IdentityChanged,
}

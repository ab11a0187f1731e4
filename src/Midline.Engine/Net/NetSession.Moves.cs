using Midline.Net.Protocol;
using Midline.Net.Transport;

namespace Midline.Engine.Net;

// A move to another server that does not get through: the device goes back to the server it came from, says so, and
// asks again, so that it is seated elsewhere; the game sees one search.
public partial class NetSession
{
    /// <summary>Comebacks from failed moves for one request, at most; after them a failed move ends the connection.</summary>
    private const int MostComebacks = 2;

    private ServerMove? _serverMove;
    private string _failedMove = "";
    private NetMessage? _seatAsk;
    private int _comebacks;

    /// <summary>How long a move to another server may take to connect before the device goes back to the one it came from.</summary>
    public TimeSpan MoveLimit { get; set; } = TimeSpan.FromSeconds(3);

    // A search, a room made or a code: asked again after a comeback.
    private void AskSeat(NetMessage ask)
    {
        _seatAsk = ask;
        _comebacks = 0;
        Send(ask, NetDelivery.ReliableOrdered);
    }

    private void WatchMove()
    {
        if (_serverMove is { } move && _state != ConnectionState.Connected && Now > move.GiveUpAt)
        {
            Log?.Invoke($"the room server this device was sent to did not answer within {MoveLimit.TotalSeconds:0.#} s");
            _inbox.Enqueue(new TransportDisconnected(NetDisconnectReason.ConnectionFailed));
            _connection?.Disconnect();
            _serverMove = move with { GiveUpAt = double.MaxValue };
        }
    }

    /// <returns>True if the device went back to the server it came from, the move having failed.</returns>
    private bool ComeBackFromMove()
    {
        if (_serverMove is not { } move || _state == ConnectionState.Connected || _connector is null || _comebacks >= MostComebacks)
        {
            return false;
        }

        _comebacks++;
        Log?.Invoke("could not reach the room server this device was sent to: going back to ask again");
        _connection?.Disconnect();
        _connection?.Dispose();
        _serverMove = null;
        _moveTicket = "";
        _movedHost = null;
        _failedMove = move.Ticket;
        _state = ConnectionState.Connecting;
        _connection = _connector.Connect();
        return true;
    }

    /// <returns>True if this connection is a comeback: the failed move is told and the request asked again.</returns>
    private bool AskAgainAfterMove()
    {
        if (_failedMove.Length == 0)
        {
            return false;
        }

        Send(new MoveFailedMessage(_failedMove), NetDelivery.ReliableOrdered);
        _failedMove = "";
        if (!AskForSeat() && _seatAsk is { } ask)
        {
            Send(ask, NetDelivery.ReliableOrdered);
        }

        return true;
    }

    private sealed record ServerMove(string Ticket, double GiveUpAt);
}

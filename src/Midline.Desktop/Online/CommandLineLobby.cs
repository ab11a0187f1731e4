using Midline.Engine.Core;
using Midline.Game.Frontend;

namespace Midline.Desktop.Online;

/// <summary>
/// What --create-room, --join-room, --watch-room and --rejoin ask for, done as a player would on reaching the lobby (a room
/// made or joined by pressing the lobby's buttons and typing the code, so that a recording of the match keeps it; or, for a
/// rejoin, the menu); a created room's code is printed once the room exists, for the scripts that hand it on.
/// </summary>
public sealed class CommandLineLobby : Component
{
    private readonly LobbyRequest _request;
    private readonly TextWriter _stdout;
    private bool _acted;

    // A code is joined in three frames, as a player does it: the field, the typing, then Join. Each goes in as input
    // (a press by name, typed text), which a recording of the match keeps.
    private int _joinStep;

    /// <summary>Acts on <paramref name="request"/> in the scene it is added to; prints to <paramref name="stdout"/>.</summary>
    public CommandLineLobby(LobbyRequest request, TextWriter stdout)
    {
        _request = request;
        _stdout = stdout;
    }

    /// <inheritdoc />
    public override void Update()
    {
        if (!_acted)
        {
            _acted = true;
            Act();
        }
        else if (_joinStep > 0)
        {
            JoinStep();
        }
        if (_request.CreateRoom && !_request.CodePrinted && Host.Net.InRoom && Host.Net.RoomCode.Length > 0)
        {
            _request.CodePrinted = true;
            _stdout.WriteLine($"room code {Host.Net.RoomCode}");
            _stdout.Flush();
        }
    }

    private void Act()
    {
        if (_request.Done)
        {
            return;
        }
        if (Scene.FindComponent<Launcher>() is { } launcher)
        {
            _request.Done = true;
            if (_request.Rejoin)
            {
                launcher.rejoinMatch();
            }
            else if (_request.CreateRoom)
            {
                Host.Input.ClickButton("CreateRoomButton");
            }
            else if (_request.JoinCode != null)
            {
                _joinStep = 1;
                JoinStep();
            }
            else if (_request.WatchCode is { } watched)
            {
                launcher.WatchRoomWithCode(watched);
            }
        }
        else if (_request.Rejoin && Scene.FindComponent<RejoinMatchButton>() is { } menu)
        {
            _request.Done = true;
            menu.rejoinMatch();
        }
    }

    private void JoinStep()
    {
        switch (_joinStep++)
        {
            case 1:
                Host.Input.ClickButton("RoomCodeField");
                break;
            case 2:
                Host.Input.TypeText(_request.JoinCode!);
                break;
            default:
                Host.Input.ClickButton("JoinRoomButton");
                _joinStep = 0;
                break;
        }
    }
}

/// <summary>The lobby request of the command line, done once in a run.</summary>
public sealed class LobbyRequest
{
    /// <summary>--create-room.</summary>
    public bool CreateRoom { get; init; }

    /// <summary>--join-room CODE.</summary>
    public string? JoinCode { get; init; }

    /// <summary>--watch-room CODE.</summary>
    public string? WatchCode { get; init; }

    /// <summary>--rejoin.</summary>
    public bool Rejoin { get; init; }

    /// <summary>True once acted on.</summary>
    public bool Done { get; set; }

    /// <summary>True once the room code was printed.</summary>
    public bool CodePrinted { get; set; }

    /// <summary>True when the command line asks for anything.</summary>
    public bool Any => CreateRoom || JoinCode != null || WatchCode != null || Rejoin;
}

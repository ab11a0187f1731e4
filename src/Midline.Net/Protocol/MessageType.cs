namespace Midline.Net.Protocol;

/// <summary>The first byte of every message: what it is and which way it goes.</summary>
public enum MessageType : byte
{
    // Device to service.
    Hello = 1,
    JoinRandomRoom = 2,
    CreateRoom = 3,
    LeaveRoom = 4,
    SetNickName = 5,
    SetProperties = 6,
    SetRoomOpen = 7,
    RemoteCall = 8,
    CreateObject = 9,
    TransferOwnership = 10,
    Stream = 11,
    LoadScene = 12,
    Ping = 13,
    FindRoom = 14,
    CreateCodeRoom = 15,
    JoinCodeRoom = 16,
    Rejoin = 17,
    MoveFailed = 18,
    PlayAgain = 28,

    // Service to device.
    Welcome = 64,
    JoinRandomFailed = 65,
    JoinedRoom = 66,
    PlayerEntered = 67,
    PlayerLeft = 68,
    MasterChanged = 69,
    LeftRoom = 70,
    PropertiesChanged = 71,
    PropertySetRefused = 72,
    RoomOpenChanged = 73,
    RemoteCallReceived = 74,
    ObjectCreated = 75,
    OwnerChanged = 76,
    StreamReceived = 77,
    SceneLoadRequested = 78,
    Pong = 79,
    NickNameChanged = 80,
    RoomSnapshotPart = 81,
    MoveToPort = 82,
    RoomRefused = 83,
    PlayerAway = 84,
    PlayerBack = 85,
    ServiceClosing = 86,
    MoveToServer = 87,
    RoomNotPlayed = 92,
    PlayAgainGroup = 108,

    // Never moves or changes, whatever the protocol: the refusal of a device that speaks another one.
    ProtocolRefused = 127,
}

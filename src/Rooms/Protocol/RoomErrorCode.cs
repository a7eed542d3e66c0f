namespace MahjongTable.Rooms.Protocol;

/// <summary>Why a create, join or rejoin request failed.</summary>
public enum RoomErrorCode : short
{
    None = 0,
    RoomNotFound = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomExists = 4,
    InvalidRoomName = 5,
    RejoinRefused = 6,
    TooManyRooms = 7,
    AlreadyInRoom = 8,
    InvalidOptions = 9,
}

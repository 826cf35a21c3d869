namespace Kestrin.Game.Realtime;

/// <summary>A chat or boss room assignment: the exact JSON texts of "ch" and "rId", and the room's users from the last "userList".</summary>
public sealed class ChannelData
{
    /// <summary>The JSON text of "ch" as received (with quotes if the server sent a string).</summary>
    public string channelIndex;

    /// <summary>The JSON text of "rId" as received; rooms are matched by this exact text.</summary>
    public string roomId;

    /// <summary>User ids of the room from its last "userList".</summary>
    public List<string> otherUsers = new();

    /// <summary>Records a room from the "ch" and "rId" texts.</summary>
    public ChannelData(string channelIndex, string roomId)
    {
        this.channelIndex = channelIndex;
        this.roomId = roomId;
    }
}

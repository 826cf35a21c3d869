namespace Kestrin.Realtime.Boss;

/// <summary>Where a boss room stands.</summary>
internal enum RoomPhase
{
    /// <summary>Gathering players ("selectCh", "con2", "userList").</summary>
    Waiting,
    /// <summary>"gameStart" sent, collecting "myData".</summary>
    CollectingData,
    /// <summary>"playerData" sent, waiting for every "ready".</summary>
    WaitingReady,
    /// <summary>Everyone ready: the raid waits (less than a second) for its phase of the raid clock's second.</summary>
    Starting,
    /// <summary>"gameStart2" sent: "leftTime", attacks and bots.</summary>
    Running,
    /// <summary>Won, lost or abandoned.</summary>
    Ended,
}

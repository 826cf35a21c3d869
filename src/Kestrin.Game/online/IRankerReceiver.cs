namespace Kestrin.Game.Online;

/// <summary>Receives the ranker of the day; the ranker buff on the scene object "RankerPopup" implements it.</summary>
public interface IRankerReceiver
{
    /// <summary>The ranker's id and sword level.</summary>
    void GetRankerCallback(string id, int level);
}

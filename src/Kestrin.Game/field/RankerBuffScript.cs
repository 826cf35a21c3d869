using Kestrin.Game.Menus;

namespace Kestrin.Game.Field;

/// <summary>The ranker assistance popup.</summary>
public class RankerBuffScript : PopupObjectParent
{
    /// <summary>False until the top ranker's data has arrived.</summary>
    public static bool isReady;

    public void GetRankerCallback(string id, int level) { }
}

using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>A text showing the jewel powder held as its plain number (units are for prices), kept current every frame (rewritten only when it changes).</summary>
public class JewelPowderIndicator : Component
{
    public Text myText;
    private ulong _shown = ulong.MaxValue;

    protected override void Awake() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var save = SaveManager.PlayerData;
        var text = myText ?? GetComponent<Text>();
        if (save == null || text == null || save.jewelPowder == _shown) return;
        _shown = save.jewelPowder;
        text.text = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

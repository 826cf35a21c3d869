using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Field;

/// <summary>The run's score and the best score read-outs.</summary>
public class UpdateScore : Component
{
    public Text score;
    public Text highscore;

    // The texts are rebuilt only when a number changes, not every frame.
    private double _shownScore = double.NaN, _shownHighscore = double.NaN;

    protected override void Update()
    {
        var data = SaveManager.PlayerData;
        if (data == null) return;
        double s = data.realScore, h = data.realHighscore;
        if (score != null && s != _shownScore)
        {
            _shownScore = s;
            score.text = ToStringWithUnit.GetValueWithUnit2(s);
        }
        if (highscore != null && h != _shownHighscore)
        {
            _shownHighscore = h;
            highscore.text = ToStringWithUnit.GetValueWithUnit2(h);
        }
    }
}

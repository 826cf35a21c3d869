using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Desktop.Demo;

/// <summary>Counts presses of the demo button on its label and in the log.</summary>
internal sealed class DemoClickCounter : Component
{
    private int _clicks;
    public Text label;

    protected override void Awake() => GetComponent<Button>().onClick.AddListener(Clicked);

    private void Clicked()
    {
        _clicks++;
        label.text = $"Clicked {_clicks}";
        Runtime.Log.Log($"Demo button clicked ({_clicks}).");
    }
}

using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>
/// One tab of a row of category tabs: tapping it selects it and deselects the other tabs under the same parent,
/// then calls its listener. The selected tab is raised, lit and captioned in gold.
/// </summary>
public class TabButton : Component
{
    public Image image;
    public Text caption;

    /// <summary>The pictures for a selected and a resting tab.</summary>
    public Sprite selectedSprite, normalSprite;

    /// <summary>Caption colours for a selected and a resting tab.</summary>
    public Color selectedColor = Color.White, normalColor = Color.White;

    /// <summary>Called when a tap selects this tab.</summary>
    public Action onSelected;

    public bool isSelected { get; private set; }

    /// <summary>The tab's button: selects this tab among its siblings, then tells the listener.</summary>
    public void Select()
    {
        var parent = transform.Parent;
        if (parent != null)
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var other = parent.GetChild(i).gameObject.GetComponent<TabButton>();
                if (other != null && other != this) other.SetSelected(false);
            }
        }
        SetSelected(true);
        onSelected?.Invoke();
    }

    /// <summary>Shows the tab as selected or resting, without telling the listener.</summary>
    public void SetSelected(bool selected)
    {
        isSelected = selected;
        if (image != null) image.sprite = selected ? selectedSprite : normalSprite;
        if (caption != null) caption.color = selected ? selectedColor : normalColor;
    }

    protected override void Awake() => SetSelected(isSelected);
}

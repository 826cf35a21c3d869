using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>One of a group of buttons that switch between sections of a menu: the focused one shows its section, the others hide theirs.</summary>
public class CategoryButton : Component
{
    public int myCategoryIndex;
    public Sprite focusImage, unFocusImage;

    /// <summary>The section this button shows.</summary>
    public GameObject categoryObjects;

    /// <summary>Every button of the group, in index order.</summary>
    public CategoryButton[] categoryPickingObjects = Array.Empty<CategoryButton>();

    protected override void Start()
    {
        if (myCategoryIndex == 0) FocusMyCategory();
        else UnFocusMyCategory();
    }

    public void GetClicked()
    {
        FocusMyCategory();
        foreach (var other in categoryPickingObjects)
            if (other != null && other != this) other.UnFocusMyCategory();
    }

    public void FocusMyCategory()
    {
        SetFace(focusImage);
        categoryObjects?.SetActive(true);
    }

    public void UnFocusMyCategory()
    {
        SetFace(unFocusImage);
        categoryObjects?.SetActive(false);
    }

    private void SetFace(Sprite sprite)
    {
        var image = gameObject.GetComponent<Image>();
        if (image != null && sprite != null) image.sprite = sprite;
    }
}

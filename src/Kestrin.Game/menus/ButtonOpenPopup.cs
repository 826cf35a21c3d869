using Kestrin.Engine.Objects;
using Kestrin.Engine.Tweening;

namespace Kestrin.Game.Menus;

/// <summary>The side-menu toggle: slides the menu list out from behind the right edge and back.</summary>
public class ButtonOpenPopup : Component
{
    /// <summary>Local x of the list when open and when closed.</summary>
    public const float OpenX = 440f, ClosedX = 640f;

    /// <summary>True while the side menu list is open; the field ignores a wider area then.</summary>
    public static bool isListOpen;

    /// <summary>The sliding menu list.</summary>
    public GameObject targetObject;

    /// <summary>The button's icons while closed and while open.</summary>
    public GameObject menuImage, undoImage;

    public bool isOpen;

    protected override void Awake()
    {
        menuImage?.SetActive(true);
        undoImage?.SetActive(false);
        isListOpen = false;
    }

    /// <summary>The button: opens the list when closed, closes it when open.</summary>
    public void ButtonClicked()
    {
        if (!isOpen)
        {
            if (targetObject != null)
            {
                targetObject.transform.SetAsLastSibling();
                targetObject.transform.MoveLocalXTo(OpenX, 0.5f, Ease.OutQuart);
            }
            menuImage?.SetActive(false);
            undoImage?.SetActive(true);
            isListOpen = true;
        }
        else
        {
            targetObject?.transform.MoveLocalXTo(ClosedX, 0.5f, Ease.OutQuart);
            menuImage?.SetActive(true);
            undoImage?.SetActive(false);
            isListOpen = false;
        }
        isOpen = !isOpen;
    }
}

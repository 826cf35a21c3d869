/*
 * Builds a comic page each time the popup opens and removes it when its own close method runs. The
 * popup manager stores the arguments and then calls PopupStart, which picks the chapter, sets the
 * title and loads the sprite. Both methods share targetObject, which keeps at most one page alive.
 */
using System.Globalization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>The comic viewer: shows the chapter's comic page "StoryCartoon/Story" + number under its pivot.</summary>
public class StoryCartoonPanel : PopupObjectParent
{
    /// <summary>Parent of the comic.</summary>
    public GameObject cartoonPivot;

    public Text titleText;

    /// <summary>The comic shown now, or null.</summary>
    public GameObject targetObject;

    /// <summary>Size of the comic page on the screen.</summary>
    public float pageWidth = 960, pageHeight = 1440;

    public override void PopupStart()
    {
        base.PopupStart();
        string chapter = myArgs != null && myArgs.Length > 0 ? myArgs[0] : "1";
        // Digits only: "12" gives 12, while "-1", " 2" or an empty string falls back to chapter 1.
        if (!int.TryParse(chapter, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) n = 1;
        if (titleText != null) titleText.text = (Runtime.Localization.GetTranslation("story" + n) ?? "story" + n).Replace('\n', ' ');
        // Closing through the manager alone, as HidePopupAll does, leaves the old page in place,
        // so it is removed here.
        if (targetObject != null) Destroy(targetObject);
        targetObject = null;
        var page = Runtime.Resources.Load<Sprite>("StoryCartoon/Story" + n);
        if (page == null)
        {
            // The popup stays open with its title but no page.
            Runtime.Log.LogWarning("The comic of chapter " + n + " is missing.");
            return;
        }
        var comic = Runtime.CreateObject("StoryCartoon" + n, cartoonPivot != null ? cartoonPivot.transform : transform);
        var rect = comic.AddComponent<RectTransform>();
        rect.sizeDelta = new System.Numerics.Vector2(pageWidth, pageHeight);
        var image = comic.AddComponent<Image>();
        image.sprite = page;
        image.raycastTarget = false;
        targetObject = comic;
    }

    public void HidePopup()
    {
        if (targetObject != null) Destroy(targetObject);
        targetObject = null;
        PopupManager.instance?.HidePopup(objectIndex.storyCatoonPopup, true);
    }
}

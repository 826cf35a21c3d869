/*
 * Draws one row of the background list and handles its tap. SetId fills the row from the save
 * record: it loads the theme's pictures, colours them by lock state, sets the caption and marks
 * the row if its theme is the chosen one. ButtonClicked checks the lock again, then moves the
 * frame, stores and saves the choice and refreshes the field. The item id is the theme number
 * itself, while the screen remembers id − 1.
 */
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Save;

namespace Kestrin.Game.Menus;

/// <summary>An item of the background screen: a small picture of theme n (backdrop, foreground, ground, tower); locked themes are black.</summary>
public class BackgroundPopupPanel : CosmeticItem
{
    public Image backgroundImage, FRImage, FloorImage, TowerImage;

    /// <summary>The name, with a localisation component and parameters.</summary>
    public Text backgroundText;

    /// <summary>
    /// A missing record, a missing array or an index outside it counts as locked, so a damaged
    /// saved choice can be tested here without throwing.
    /// </summary>
    public static bool IsUnlocked(MainSave d, int n) =>
        d?.backgroundUnlock != null && n >= 0 && n < d.backgroundUnlock.Length && d.backgroundUnlock[n];

    public override void SetId(int _myId)
    {
        base.SetId(_myId);
        var d = SaveManager.PlayerData;
        int n = _myId;
        var images = Pictures;
        SetSprite(backgroundImage, BackgroundManager.ThemePath(n, "BG"));
        SetSprite(FRImage, BackgroundManager.ThemePath(n, "Fr"));
        // Themes from FirstThemeWithoutGround on borrow the ground of theme 3.
        SetSprite(FloorImage, BackgroundManager.ThemePath(n < BackgroundManager.FirstThemeWithoutGround ? n : 3, "Land"));
        // The null path clears the sprite, so a reused row does not keep another theme's tower.
        SetSprite(TowerImage, Kestrin.Content.Pictures.PictureCatalog.HasTower(n) ? BackgroundManager.ThemePath(n, "Tower") : null);
        var name = backgroundText?.gameObject.GetComponent<Localize>();
        var parameters = backgroundText?.gameObject.GetComponent<LocalizationParamsManager>();
        if (IsUnlocked(d, n))
        {
            foreach (var image in images)
                if (image != null) image.color = image.sprite != null ? Color.White : Color.Clear;
            name?.SetTerm("BackgroundName" + n);
            MoveText(-150);
        }
        else
        {
            // Black keeps only the silhouette; an image without a sprite turns transparent instead
            // of drawing a solid block.
            foreach (var image in images)
                if (image != null) image.color = image.sprite != null ? Color.Black : Color.Clear;
            // For n = 3 the two values are 200 and 700.
            parameters?.SetParameterValue("tlevel", (100 * n - 100).ToString(), false);
            parameters?.SetParameterValue("level", (100 * n + 400).ToString(), false);
            // The first one unlocks before the open-ended levels begin: a "T. Lv 0" would mean nothing to the player.
            name?.SetTerm(n > 1 ? "???3" : SwordLevelUnlockTerm);
            MoveText(0);
        }
        if (d != null && n == d.myBackground) Select();
        else Unselect();
    }

    /// <summary>The lock line of a background that a sword level below the open-ended ones unlocks.</summary>
    public const string SwordLevelUnlockTerm = "BackgroundUnlockSword";

    public override void ButtonClicked()
    {
        var d = SaveManager.PlayerData;
        if (d == null || !IsUnlocked(d, myId)) return;
        screen?.SetOutline(transform.LocalPosition, myId - 1);
        d.myBackground = myId;
        SaveManager.SaveData();
        BackgroundManager.instance?.UpdateBackground();
        // Must follow SetOutline, which whitens the previously chosen face: on a second tap that
        // is this very item.
        if (Face != null) Face.color = CosmeticListPopup.SelectedFace;
    }

    /// <summary>
    /// Built on first use and kept, so image fields assigned later are not picked up.
    /// </summary>
    private Image[] Pictures => _pictures ??= new[] { backgroundImage, FRImage, FloorImage, TowerImage };
    private Image[] _pictures;

    private void SetSprite(Image image, string path)
    {
        if (image != null) image.sprite = path == null ? null : Runtime.Resources.Load<Sprite>(path);
    }

    private void MoveText(float y)
    {
        if (backgroundText == null) return;
        var p = backgroundText.transform.LocalPosition;
        backgroundText.transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}

/*
 * Creates the ability popup and the re-roll confirmation under one parent and stores each in the
 * caller's array at its objectIndex slot. The widgets are wired to AbilityPopup, the three
 * AbilityButtonScript cards and ReallyRollAbilityPopup, whose methods answer the clicks. The
 * ability popup has to come first, because the confirmation keeps a reference to it.
 */
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>Builds the ability screen (three slot cards, locks, the roll button) and the confirmation for ranks 3 and 4.</summary>
internal static class AbilityScreensBuilder
{
    /// <summary>
    /// The popups array must already be long enough for both indices, since the stores neither grow
    /// it nor check it; whatever those two slots held is replaced.
    /// </summary>
    public static void Build(MenuWidgets ui, Transform parent, GameObject[] popups)
    {
        const float w = 960, h = 1320;
        var popup = ui.Popup("AbilityPopup", parent, w, h, "MenuAbilities");
        var t = popup.transform;
        var screen = popup.AddComponent<AbilityPopup>();
        PowerWidgets.CloseButton(ui, "AbilityCloseButton", t, w, h, screen.HidePopup);
        ui.Term("AbilityHint", t, 0, 500, 800, 60, "AbilityHint", 34, MenuWidgets.Cream);

        // Loaded once before the loop: all three cards share these arrays, so a change made
        // through one card would show in the others.
        var backs = PowerWidgets.Pictures(ui, "Power/RankBack/", 5);
        var icons = PowerWidgets.Cached(ui, "Power/Ability/", 0, 17);
        var slots = new AbilityButtonScript[3];
        for (int i = 0; i < 3; i++)
        {
            // The lock's lambda needs its own copy. It would otherwise capture the loop variable
            // itself, which is 3 once the loop ends, and every lock would call ProtectIndex(3).
            int slot = i;
            // Cards step down by 250 (330, 80, -170); at 220 high that leaves a gap of 30.
            var card = ui.Image("AbilitySlot" + i, t, 0, 330 - i * 250, 860, 220, "Power/RankBack/0");
            var s = card.gameObject.AddComponent<AbilityButtonScript>();
            s.myIndex = i;
            s.backgroundImages = backs;
            s.rankColors = PowerWidgets.RankColours;
            s.abilityPicture = icons;
            s.abilityIcon = ui.Image("AbilityIcon" + i, card.transform, -330, 0, 150, 150, null);
            s.rankText = ui.Term("AbilityRankText" + i, card.transform, 40, 48, 480, 60, "AbilityRank0", 40, null, TextAnchor.MiddleLeft);
            s.effectText = ui.Term("AbilityEffectText" + i, card.transform, 40, -34, 500, 100, null, 36, MenuWidgets.Cream, TextAnchor.MiddleLeft);
            var lockButton = ui.Button("AbilityLockButton" + i, card.transform, 340, 0, 130, 130, "UI/Button/Round", () => screen.ProtectIndex(slot));
            // This faint lock is not handed to the script; only the larger opaque one that follows
            // becomes protectImage.
            ui.Image("AbilityLockOpenIcon" + i, lockButton.transform, 0, 6, 70, 70, "UI/Icon/Lock", new Color(1, 1, 1, 0.35f));
            s.protectImage = ui.Image("AbilityLockIcon" + i, lockButton.transform, 0, 6, 86, 86, "UI/Icon/Lock").gameObject;
            slots[i] = s;
        }
        screen.abilityButtons = slots;

        ui.Term("AbilityPriceLabel", t, -120, -400, 400, 60, "AbilityPrice", 40, MenuWidgets.Cream, TextAnchor.MiddleRight);
        ui.Image("AbilityPriceIcon", t, 130, -400, 70, 70, "UI/Icon/Crystal");
        screen.priceText = ui.Label("AbilityPriceText", t, 240, -400, 140, 70, "1", 48, MenuWidgets.Gold, TextAnchor.MiddleLeft);
        var roll = ui.Button("AbilityRollButton", t, 0, -530, 460, 140, "UI/Button/Green", screen.RollButton, "AbilityRoll", 48);
        screen.rollPrice = roll.gameObject.AddComponent<CrystalPriceButton>();
        // The price label's "1" is a separate literal, so a new starting price has to be changed
        // in both places.
        screen.rollPrice.price = 1;
        popups[(int)objectIndex.abilityPopup] = popup;

        var confirm = ui.Popup("ReallyRollAbilityPopup", parent, 800, 560, null);
        var c = confirm.transform;
        var really = confirm.AddComponent<ReallyRollAbilityPopup>();
        really.abilityPopup = popup;
        ui.Term("ReallyRollText", c, 0, 70, 700, 280, "AbilityRerollConfirm", 42);
        ui.Button("ReallyRollOKButton", c, -170, -180, 300, 120, "UI/Button/Green", really.ReRoll, "AbilityRoll");
        ui.Button("ReallyRollCancelButton", c, 170, -180, 300, 120, "UI/Button/Red", really.HidePopup, "Cancel");
        popups[(int)objectIndex.abilityRerollPopup] = confirm;
    }
}

/*
 * Builds the inventory page's widgets once and hands them to components that hold them. Fill hides
 * the placeholder, lays out the slot rows and stores each row's picture, name and detail in a
 * HotbarList at the slot's index. It then calls HeldQuest, which puts two lines under the rows and
 * gives them to a HeldQuestPanel.
 */
using System.Numerics;
using Lanternvale.Engine;
using Lanternvale.Engine.UI;
using Lanternvale.Game.Inventory;
using Lanternvale.Game.Quests;

namespace Lanternvale.Templates;

/// <summary>Fills the shell's inventory page: one row per hotbar slot, read from the hotbar.</summary>
public static class InventoryPanel
{
    const float RowHeight = 18f;

    /// <summary>Builds the rows into the page's content area, in place of its placeholder.</summary>
    public static HotbarList Fill(Runtime r, ContentLibrary content, SceneObject page, UiKitStyle style)
    {
        // Without a Body holding a Content, the rows go straight onto the page.
        var area = page.Transform.Find("Body")?.Find("Content") ?? page.Transform;
        area.Find("Placeholder")?.Owner.SetActive(false);
        var list = page.AddComponent<HotbarList>();
        // HeldQuest repeats this count as a literal 5, so change both together or the quest lines
        // overlap the rows.
        const int slots = 5;
        list.pictures = new UiImage?[slots];
        list.names = new UiLabel?[slots];
        list.details = new UiLabel?[slots];
        // Set before the loop because each row's picture starts out as this sprite.
        list.emptyPicture = content.Sprite("hud", "none");
        for (int i = 0; i < slots; i++)
        {
            var row = r.CreateObject("Row " + (i + 1), area);
            // Y falls as rows go down: row 0 starts at -2, row 4 at -74. Each is 16 high, leaving
            // a gap of 2.
            row.AddComponent<UiRect>().Place(new Vector2(0f, 1f), new Vector2(6f, -2f - i * RowHeight), new Vector2(372f, RowHeight - 2f));
            var pic = UiKit.Placed(r, row.Transform, "Picture", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(16f, 16f));
            list.pictures[i] = UiKit.Image(pic, list.emptyPicture, Color.White, pointer: false);
            list.pictures[i]!.PreserveAspect = true;
            list.names[i] = UiKit.Label(r, row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(150f, 14f), "", 9, TextAlign.Left, style);
            list.details[i] = UiKit.Label(r, row.Transform, "Detail", new Vector2(0f, 0.5f), new Vector2(178f, 0f), new Vector2(194f, 14f), "", 8, TextAlign.Left, style);
            list.details[i]!.Color = Hotbar.BorderColor;
        }
        HeldQuest(r, area, style);
        return list;
    }

    /// <summary>Under the rows: the quest the player holds, its goods so far and its days left.</summary>
    static HeldQuestPanel HeldQuest(Runtime r, Transform area, UiKitStyle style)
    {
        // -2 - 5 * 18 = -92, just below the last row's bottom edge at -90.
        float top = -2f - 5 * RowHeight;
        var title = UiKit.Label(r, area, "Held Quest", new Vector2(0f, 1f), new Vector2(6f, top), new Vector2(372f, 11f), "", 9, TextAlign.Left, style);
        title.Color = Color.FromBytes(0xf2, 0x9e, 0x4c);
        var detail = UiKit.Label(r, area, "Held Quest Progress", new Vector2(0f, 1f), new Vector2(6f, top - 11f), new Vector2(372f, 10f), "", 8, TextAlign.Left, style);
        var panel = title.Owner.AddComponent<HeldQuestPanel>();
        panel.title = title;
        panel.detail = detail;
        return panel;
    }
}

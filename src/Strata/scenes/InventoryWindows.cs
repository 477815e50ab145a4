using Strata.Chunks;
using Strata.Inventory;
using Strata.Platform;
using Strata.Players;
using Strata.WorldModel;

namespace Strata.Scenes;

/// <summary>
/// The item windows of the game scene on their own canvas above the HUD: the hot-bar with its
/// selection frame and "Scrollbar", the inventory window (36 slots, converter, discard slot,
/// creative palette, "/give" field), the chest, furnace and crafting-table windows, the cursor
/// slot and the item-name tooltip. Slot order in the toolbar: 0 … 8 hot-bar, 9 … 44 inventory,
/// 45 / 46 converter input / output, 47 / 48 crafting A / B, 49 / 50 furnace fuel / ore,
/// 51 … 65 and 67 … 78 the chest, 66 the discard slot.
/// </summary>
public static class InventoryWindows
{
    public const string CanvasName = "Inventory Canvas", HotbarName = DestroyBlocksUI.ToolbarObjectName, HighlightName = "Highlight";
    public const string InventoryName = "Inventory", ChestName = "Chest", FurnaceName = "Furnace", CraftingName = "Crafting Table";
    public const string CursorName = "Cursor Slot", GiveFieldName = "Give", PaletteName = "Creative", CloseName = "Close";
    public const int HotbarSlots = 9, InventoryRows = 4, ChestRows = 3, ChestColumns = 9;
    public const int ConverterInput = 45, ConverterOutput = 46, CraftingA = 47, CraftingB = 48, FurnaceFuel = 49, FurnaceOre = 50;
    public const int FirstChestSlot = 51, SlotCount = 79;
    /// <summary>Under the "/give" field until a command answers; the numbers are the ones a pointed-at slot shows.</summary>
    public const string GiveHint = "Enter gives. Hot bar: slots 0 ... 8 (keys 1 ... 9), inventory: 9 ... 44";
    /// <summary>Above the HUD, so an open window takes the pointer.</summary>
    public const int SortOrder = 10;

    /// <summary>Slot size and spacing in canvas units.</summary>
    public const float SlotSize = 84f, SlotPitch = 92f;
    /// <summary>A slot's amount: its height and its distance from the slot's edges, as fractions of the slot's size.</summary>
    public const float AmountFont = 0.3f, AmountInset = 0.08f;

    /// <summary>The containers' panels hang from this height; the inventory's grid comes beside them in a panel beneath.</summary>
    const float ContainerTop = 530f, BesideCentreY = -162f;
    static readonly Vec2 BesideSize = new(880, 392);
    static readonly Vec2 InventoryGridHome = new(-430, 0);
    public const string BesideName = "Inventory Beside";

    /// <summary>Rows of the inventory and chest grids; no row sits at the hot-bar's height, so no two slots share a local position.</summary>
    static readonly float[] inventoryRowY = [150, 58, -34, -126];
    static readonly float[] chestRowY = [104, 12, -80];

    static readonly Rgba Backdrop = new(0f, 0f, 0f, 0.55f);
    static readonly Rgba PanelColor = new(0.11f, 0.12f, 0.15f, 0.95f);
    static readonly Rgba HotbarColor = new(0.05f, 0.06f, 0.08f, 0.6f);
    static readonly Rgba SlotColor = new(0.2f, 0.22f, 0.26f, 0.92f);
    static readonly Rgba SlotBorder = new(0.55f, 0.58f, 0.64f, 1f);
    static readonly Rgba DiscardBorder = new(0.9f, 0.35f, 0.3f, 1f);
    static readonly Rgba HighlightColor = new(1f, 0.86f, 0.3f, 1f);
    static readonly Rgba Hint = new(0.72f, 0.75f, 0.8f, 1f);

    /// <summary>What the game scene gets: the toolbar and the handler with every window wired.</summary>
    public sealed record Rig(Toolbar Toolbar, DragAndDropHandler Handler, Canvas Canvas, SceneObject Inventory, SceneObject Chest,
        SceneObject Furnace, SceneObject CraftingTable, SceneObject Cursor);

    /// <summary>
    /// Builds the windows. The world's block table names the items; the window mode (the world's
    /// unless one is handed in) is the one the toolbar, the handler and the close button share.
    /// </summary>
    public static Rig Create(Player? player, World? world, WindowMode? windowMode = null)
    {
        windowMode ??= world?.windowMode;
        var canvas = UiFactory.CreateCanvas(CanvasName, SortOrder);
        var root = canvas.Transform;
        var slots = new UIItemSlot[SlotCount];

        var inventory = Window(root, InventoryName, new Vec2(0, 40), new Vec2(1760, 820), "Inventory", out var invPanel);
        var grid = BuildGrid(invPanel, "Grid", InventoryGridHome, inventoryRowY, HotbarSlots, slots, HotbarSlots);
        var (input, output) = BuildConverter(invPanel, slots);
        slots[Toolbar.DiscardSlot] = Slot(invPanel, "Discard", new Vec2(160, -180), DiscardBorder);
        Label(invPanel, "Discard", new Vec2(160, -245), new Vec2(200, 36), 26, TextAnchor.MiddleCenter);
        BuildPalette(invPanel, world);
        var give = UiFactory.CreateInputField(invPanel, GiveFieldName, new Vec2(-430, -300), new Vec2(820, 60), "/give slot id amount");
        var giveReply = Label(invPanel, GiveHint, new Vec2(-430, -352), new Vec2(820, 34), 24, TextAnchor.MiddleLeft);
        giveReply.Wrap = false;

        var chest = ContainerWindow(root, ChestName, new Vec2(1000, 470), "Chest", out var chestPanel);
        var chestSlots = new UIItemSlot[ChestRows * ChestColumns];
        BuildGrid(chestPanel, "Grid", new Vec2(0, -20), chestRowY, ChestColumns, chestSlots, 0, "Chest Slot");
        for (int i = 0; i < chestSlots.Length; i++) slots[ChestIndex(i)] = chestSlots[i];
        var close = UiFactory.CreateButton(chestPanel, CloseName, new Vec2(400, 185), new Vec2(150, 60), "Close");

        var furnace = ContainerWindow(root, FurnaceName, new Vec2(660, 480), "Furnace", out var furnacePanel);
        var (fuel, ore) = BuildFurnace(furnacePanel, slots);

        var crafting = ContainerWindow(root, CraftingName, new Vec2(1200, 470), "Crafting Table", out var craftPanel);
        var (a, b) = BuildCrafting(craftPanel, slots);
        foreach (var container in new[] { chest, furnace, crafting }) BringInventoryBeside(container, grid.Transform, invPanel);

        var hotbar = BuildHotbar(root, slots, out var highlight);

        var cursor = BuildCursor(root);
        var tooltip = BuildTooltip(root);

        var toolbar = hotbar.SceneObject.AddComponent<Toolbar>();
        toolbar.slots = slots;
        toolbar.highlight = highlight;
        toolbar._inputField = give;
        toolbar.giveReply = giveReply;
        toolbar.player = player;
        toolbar.world = world;

        var handler = new SceneObject("DragAndDropHandler", root).AddComponent<DragAndDropHandler>();
        handler.cursorSlot = cursor;
        handler.raycaster = canvas.GetComponent<GraphicRaycaster>();
        handler.eventSystem = EventSystem.For(Engine.Current);
        handler.toolbar = [input, output];
        handler.chests = [new DragAndDropHandler.Chest([.. chestSlots])];
        handler.crafting_table = [a, b];
        handler.crafting_table_Gameobject = crafting;
        handler.furnace_list = [fuel, ore];
        handler.player = player;
        handler.world = world;
        handler.windowMode = windowMode;
        handler.inventoryWindow = inventory;
        handler.furnace = furnace;
        handler.toolbar_from_Toolbar = toolbar;
        tooltip.handler = handler;

        var closer = close.SceneObject.AddComponent<CloseChest>();
        closer.player = player;
        closer.world = world;
        closer.windowMode = windowMode;
        closer.closeChest = close;
        closer.chestWindow = chest;

        if (player != null)
        {
            player.inventory = inventory;
            player.chests[0] = chest;
            player.furnace = furnace;
            player.craftingTable = crafting;
        }
        if (windowMode != null) windowMode.cursorSlot = cursor.SceneObject;
        if (world != null)
            foreach (var slot in canvas.SceneObject.GetComponentsInChildren<UIItemSlot>(includeInactive: true)) slot.world = world;
        foreach (var w in new[] { inventory, chest, furnace, crafting, cursor.SceneObject }) w.SetActive(false);
        return new Rig(toolbar, handler, canvas, inventory, chest, furnace, crafting, cursor.SceneObject);
    }

    /// <summary>The toolbar index of chest slot i: 51 … 65, then 67 … 78 past the discard slot.</summary>
    public static int ChestIndex(int i) => FirstChestSlot + i < Toolbar.DiscardSlot ? FirstChestSlot + i : FirstChestSlot + i + 1;

    /// <summary>A container's window: its panel at the top of the screen, leaving room for the inventory beneath it.</summary>
    static SceneObject ContainerWindow(Transform root, string name, Vec2 size, string title, out Transform panel) =>
        Window(root, name, new Vec2(0, ContainerTop - size.y * 0.5f), size, title, out panel);

    /// <summary>Under a container's panel, a panel that takes the inventory's grid while the container is open.</summary>
    static void BringInventoryBeside(SceneObject container, Transform grid, Transform home)
    {
        var beside = UiFactory.CreateImage(container.Transform, BesideName, new Vec2(0, BesideCentreY), BesideSize, PanelColor);
        Outline(beside.Transform, BesideSize, 3f, SlotBorder);
        var mover = container.AddComponent<InventoryBeside>();
        mover.grid = grid;
        mover.home = home;
        mover.homePosition = new Vec3(InventoryGridHome.x, InventoryGridHome.y, 0);
        mover.beside = beside.Transform;
        // The rows sit a little above their group's centre; this centres them in the panel.
        mover.besidePosition = new Vec3(0, -(inventoryRowY[0] + inventoryRowY[^1]) * 0.5f, 0);
    }

    /// <summary>A dimmed full-screen backdrop with a panel and title; the backdrop catches stray clicks.</summary>
    static SceneObject Window(Transform root, string name, Vec2 position, Vec2 size, string title, out Transform panel)
    {
        var backdrop = UiFactory.CreateImage(root, name, Vec2.zero, new Vec2(4000, 4000), Backdrop);
        var p = UiFactory.CreateImage(backdrop.Transform, "Panel", position, size, PanelColor);
        Outline(p.Transform, size, 3f, SlotBorder);
        Label(p.Transform, title, new Vec2(0, size.y * 0.5f - 40), new Vec2(size.x - 60, 50), 40, TextAnchor.MiddleLeft);
        panel = p.Transform;
        return backdrop.SceneObject;
    }

    static Text Label(Transform parent, string text, Vec2 position, Vec2 size, float fontSize, TextAnchor anchor, Rgba? color = null)
    {
        var label = UiFactory.CreateText(parent, "Label", position, size, text, fontSize, anchor, color ?? Hint);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Rows of slots under one group, written to <paramref name="into"/> from <paramref name="first"/>.</summary>
    static RectTransform BuildGrid(Transform parent, string name, Vec2 position, float[] rowY, int columns, UIItemSlot[] into, int first, string slotName = "Slot")
    {
        var grid = UiFactory.CreateRect(parent, name, position, new Vec2(columns * SlotPitch, rowY.Length * SlotPitch));
        for (int r = 0; r < rowY.Length; r++)
            for (int c = 0; c < columns; c++)
                into[first + r * columns + c] = Slot(grid.Transform, $"{slotName} {first + r * columns + c}", new Vec2((c - (columns - 1) * 0.5f) * SlotPitch, rowY[r]));
        return grid;
    }

    static RectTransform BuildHotbar(Transform root, UIItemSlot[] slots, out Transform highlight)
    {
        var bar = UiFactory.CreateImage(root, HotbarName, new Vec2(0, -462), new Vec2(HotbarSlots * SlotPitch + 16, SlotPitch + 12), HotbarColor);
        for (int i = 0; i < HotbarSlots; i++)
            slots[i] = Slot(bar.Transform, $"Slot {i}", new Vec2((i - (HotbarSlots - 1) * 0.5f) * SlotPitch, 0));
        var frame = UiFactory.CreateRect(bar.Transform, HighlightName, slots[0].Transform.LocalPosition.XY(), new Vec2(SlotPitch + 4, SlotPitch + 4));
        Outline(frame.Transform, frame.Size, 6f, HighlightColor);
        highlight = frame.Transform;
        var scroll = UiFactory.CreateScrollbar(root, Toolbar.ScrollbarName, new Vec2(0, -524), new Vec2(HotbarSlots * SlotPitch, 14), HotbarSlots, 1f / HotbarSlots);
        scroll.SceneObject.GetComponent<Image>()!.Color = HotbarColor;
        return bar.Rect;
    }

    /// <summary>The converter keeps its fixed local positions; its group is scaled up so the slots read at full size.</summary>
    static (UIItemSlot Input, UIItemSlot Output) BuildConverter(Transform panel, UIItemSlot[] slots)
    {
        const float scale = 1.4f;
        var group = UiFactory.CreateRect(panel, "Converter", new Vec2(540, 80), new Vec2(200, 200));
        group.Transform.LocalScale = new Vec3(scale, scale, 1);
        var size = new Vec2(SlotSize / scale, SlotSize / scale);
        var input = Slot(group.Transform, "Converter In", DragAndDropHandler.ConverterInputPosition.XY(), SlotBorder, size);
        var output = Slot(group.Transform, "Converter Out", new Vec2(DragAndDropHandler.ConverterOutputX - 0.9f, DragAndDropHandler.ConverterOutputY + 0.5f), HighlightColor, size);
        slots[ConverterInput] = input;
        slots[ConverterOutput] = output;
        Label(panel, "Converter", new Vec2(350, 270), new Vec2(240, 36), 28, TextAnchor.MiddleCenter, UiStyle.Label);
        Label(panel, "take", new Vec2(250, 216), new Vec2(100, 30), 26, TextAnchor.MiddleRight);
        Label(panel, "put", new Vec2(250, 132), new Vec2(100, 30), 26, TextAnchor.MiddleRight);
        Label(panel, "logs, dry wood,\nstone, planks", new Vec2(350, 40), new Vec2(260, 70), 23, TextAnchor.MiddleCenter);
        return (input, output);
    }

    static (UIItemSlot Fuel, UIItemSlot Ore) BuildFurnace(Transform panel, UIItemSlot[] slots)
    {
        const float scale = 2f;
        var group = UiFactory.CreateRect(panel, "Furnace Slots", new Vec2(0, -270), new Vec2(100, 100));
        group.Transform.LocalScale = new Vec3(scale, scale, 1);
        var size = new Vec2(SlotSize / scale, SlotSize / scale);
        var fuel = Slot(group.Transform, "Fuel", DragAndDropHandler.FurnaceFuelPosition.XY(), SlotBorder, size);
        var ore = Slot(group.Transform, "Ore", DragAndDropHandler.FurnaceOrePosition.XY(), SlotBorder, size);
        slots[FurnaceFuel] = fuel;
        slots[FurnaceOre] = ore;
        Label(panel, "Ore", new Vec2(-160, 44), new Vec2(160, 40), 28, TextAnchor.MiddleRight, UiStyle.Label);
        Label(panel, "Fuel", new Vec2(-160, -45), new Vec2(160, 40), 28, TextAnchor.MiddleRight, UiStyle.Label);
        Label(panel, "ore on top: gold, iron, platinum\nfuel below: log, dry wood, coal\nsmelts while open, into the inventory", new Vec2(0, -170), new Vec2(620, 110), 23, TextAnchor.MiddleCenter);
        return (fuel, ore);
    }

    static (UIItemSlot A, UIItemSlot B) BuildCrafting(Transform panel, UIItemSlot[] slots)
    {
        var a = Slot(panel, "Input A", new Vec2(-400, 50));
        var b = Slot(panel, "Input B", new Vec2(-290, 50));
        slots[CraftingA] = a;
        slots[CraftingB] = b;
        Label(panel, "A", new Vec2(-400, 118), new Vec2(84, 36), 28, TextAnchor.MiddleCenter, UiStyle.Label);
        Label(panel, "B", new Vec2(-290, 118), new Vec2(84, 36), 28, TextAnchor.MiddleCenter, UiStyle.Label);
        Label(panel, "The product goes into the inventory.", new Vec2(-360, -60), new Vec2(360, 70), 26, TextAnchor.MiddleCenter);
        Label(panel, RecipeList(), new Vec2(230, -30), new Vec2(720, 390), 22, TextAnchor.UpperLeft);
        return (a, b);
    }

    static string RecipeList()
    {
        var names = BlockTable.CreateWithoutIcons();
        var lines = CraftingRecipes.All.Select(r =>
            $"{r.AmountA} {names[r.IdA].blockName} + {r.AmountB} {names[r.IdB].blockName} = {names[r.Product].blockName}");
        return "A + B:\n" + string.Join("\n", lines);
    }

    /// <summary>The palette: a scrolling grid the palette fills with one slot per block type.</summary>
    static void BuildPalette(Transform panel, World? world)
    {
        Label(panel, "Palette", new Vec2(655, 270), new Vec2(400, 36), 28, TextAnchor.MiddleCenter, UiStyle.Label);
        var view = UiFactory.CreateScrollView(panel, PaletteName, new Vec2(655, -40), new Vec2(400, 580), 12);
        var grid = view.Content!.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vec2(SlotSize, SlotSize);
        grid.Spacing = new Vec2(SlotPitch - SlotSize, SlotPitch - SlotSize);
        grid.Columns = 4;
        grid.Padding = 8;
        var templates = new SceneObject("Templates", panel);
        templates.SetActive(false);
        var palette = view.Content.SceneObject.AddComponent<CreativeInventory>();
        palette.slotPrefab = Slot(templates.Transform, "Palette Slot", Vec2.zero).SceneObject;
        palette.world = world;
    }

    static UIItemSlot BuildCursor(Transform root)
    {
        var cursor = Slot(root, CursorName, Vec2.zero, Rgba.clear);
        foreach (var g in cursor.SceneObject.GetComponentsInChildren<Graphic>(includeInactive: true)) g.RaycastTarget = false;
        cursor.slotImage!.Color = Rgba.clear;
        return cursor;
    }

    static SlotTooltip BuildTooltip(Transform root)
    {
        var box = UiFactory.CreateImage(root, "Tooltip", Vec2.zero, new Vec2(200, 44), new Rgba(0.04f, 0.04f, 0.06f, 0.92f));
        box.RaycastTarget = false;
        box.Rect.Pivot = new Vec2(0f, 0f);
        var text = UiFactory.CreateText(box.Transform, "Text", new Vec2(100, 22), new Vec2(200, 44), "", 26, TextAnchor.MiddleCenter, UiStyle.Label);
        text.Wrap = false;
        var tooltip = box.SceneObject.AddComponent<SlotTooltip>();
        tooltip.background = box;
        tooltip.label = text;
        return tooltip;
    }

    /// <summary>A border of four bars just inside a rectangle of the given size, catching no pointer.</summary>
    static void Outline(Transform parent, Vec2 size, float thickness, Rgba color)
    {
        float hx = (size.x - thickness) * 0.5f, hy = (size.y - thickness) * 0.5f;
        foreach (var (at, bar) in new[]
                 {
                     (new Vec2(0, hy), new Vec2(size.x, thickness)), (new Vec2(0, -hy), new Vec2(size.x, thickness)),
                     (new Vec2(-hx, 0), new Vec2(thickness, size.y)), (new Vec2(hx, 0), new Vec2(thickness, size.y)),
                 })
            UiFactory.CreateImage(parent, "Border", at, bar, color).RaycastTarget = false;
    }

    static Vec2 XY(this Vec3 v) => new(v.x, v.y);

    /// <summary>One slot widget: background, border, icon and the amount at the lower right.</summary>
    public static UIItemSlot Slot(Transform parent, string name, Vec2 position, Rgba? border = null, Vec2? size = null)
    {
        var s = size ?? new Vec2(SlotSize, SlotSize);
        var background = UiFactory.CreateImage(parent, name, position, s, SlotColor);
        background.SceneObject.Tag = UIItemSlot.SlotTag;
        Outline(background.Transform, s, MathF.Max(2f, s.x * 0.04f), border ?? SlotBorder);
        var icon = UiFactory.CreateImage(background.Transform, "Icon", Vec2.zero, s * 0.72f, Rgba.white);
        icon.RaycastTarget = false;
        // Inside the border and small enough for three digits (a "/give" stack of 255), whatever the rounding of the font.
        float inset = s.x * AmountInset;
        var amount = UiFactory.CreateText(background.Transform, "Amount", new Vec2(0, -s.y * 0.5f + inset + s.y * 0.2f), new Vec2(s.x - 2 * inset, s.y * 0.4f), "",
            s.y * AmountFont, TextAnchor.LowerRight, Rgba.white);
        amount.Wrap = false;
        amount.ShadowColor = new Rgba(0f, 0f, 0f, 0.85f);
        amount.ShadowOffset = new Vec2(s.x * 0.045f, -s.x * 0.045f);
        var widget = background.SceneObject.AddComponent<UIItemSlot>();
        widget.slotImage = background;
        widget.slotIcon = icon;
        widget.slotAmount = amount;
        widget.Clear();
        return widget;
    }
}

using Strata.Chunks;
using Strata.Inventory;
using Strata.Persistence;
using Strata.Platform;
using Strata.Scenes;

namespace Strata.Tests.Inventory;

/// <summary>
/// The game's item windows on a 1920 × 1080 engine (one canvas unit per pixel unless told otherwise) over a temp data
/// folder, with a world controller that never starts holding the shipped block table. Clicks
/// move the mouse to a slot and press the primary button, so they go through the real input,
/// event system and raycaster.
/// </summary>
public sealed class ItemWindows : IDisposable
{
    readonly TempFolder folder = new("strata-items");

    public Engine Engine { get; }
    public World World { get; }
    public InventoryWindows.Rig Rig { get; }
    public Toolbar Toolbar => Rig.Toolbar;
    public DragAndDropHandler Handler => Rig.Handler;
    public InputState Input => Engine.Input;

    /// <summary>Opens <paramref name="open"/> (the inventory window unless told otherwise) after the first frame.</summary>
    public ItemWindows(Func<InventoryWindows.Rig, SceneObject?>? open = null, int width = 1920, int height = 1080)
    {
        GameStatics.Reset(folder.Path);
        Directory.CreateDirectory(SavePaths.WorldFolder(World.WorldName));
        Engine = new Engine { RethrowComponentErrors = true };
        Engine.Screen.Width = width;
        Engine.Screen.Height = height;
        World = new SceneObject("World").AddComponent<World>();
        World.Enabled = false;
        World.blocktypes = BlockTable.CreateWithoutIcons();
        Rig = InventoryWindows.Create(null, World);
        Frame();
        Open((open ?? (r => r.Inventory))(Rig));
    }

    /// <summary>Shows one window (or none) and sets the world's window flag to match.</summary>
    public void Open(SceneObject? window)
    {
        foreach (var w in new[] { Rig.Inventory, Rig.Chest, Rig.Furnace, Rig.CraftingTable }) w.SetActive(w == window);
        World.inUI = window != null;
        Frame();
    }

    public void Frame()
    {
        Engine.MakeCurrent();
        Engine.Frame(1f / 60f);
        Input.BeginFrame();
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    public UIItemSlot Widget(int index) => Toolbar.slots[index];

    /// <summary>The screen point at the centre of a slot widget as it is laid out.</summary>
    public Vec2 At(UIItemSlot widget) => widget.slotImage!.Rect.ScreenRect.Center;

    /// <summary>Presses and releases the primary button over a point, one frame each.</summary>
    public void ClickAt(Vec2 point)
    {
        Input.MousePosition = point;
        Input.SetMouseButton(0, true);
        Frame();
        Input.SetMouseButton(0, false);
        Frame();
    }

    public void Click(int index) => ClickAt(At(Widget(index)));

    public void Click(UIItemSlot widget) => ClickAt(At(widget));

    public void Put(int index, int id, int amount) => Put(Widget(index), id, amount);

    public static void Put(UIItemSlot widget, int id, int amount) => widget.itemSlot!.InsertStack(new ItemStack((byte)id, amount, 0));

    public (int id, int amount)? Held(int index) => Held(Widget(index));

    public static (int id, int amount)? Held(UIItemSlot widget) => widget.itemSlot?.stack is { } s ? (s.id, s.amount) : null;

    public (int id, int amount)? Cursor => Handler.cursorItemSlot?.stack is { } s ? (s.id, s.amount) : null;

    /// <summary>Puts a stack into the cursor as a pick-up from a slot would.</summary>
    public void Carry(int index, int id, int amount)
    {
        Put(index, id, amount);
        Click(index);
    }

    /// <summary>Fills every slot 0 … 44 with a stack nothing merges with.</summary>
    public void FillInventory(int id = 9, int amount = Toolbar.MaxStack)
    {
        for (int i = 0; i < Toolbar.InventorySlotCount; i++) Put(i, id, amount);
    }

    public void Dispose()
    {
        Engine.Shutdown();
        folder.Dispose();
    }
}

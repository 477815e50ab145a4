using Strata.Inventory;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Players;

/// <summary>
/// The break ("upClick", held) and place-or-use ("downClick", clicked) buttons; one class on both,
/// told apart by the object's name. Its flags are static and outlive scene loads.
/// </summary>
public sealed class DestroyBlocksUI : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string UpClickName = "upClick", DownClickName = "downClick";
    /// <summary>Seconds of holding after which a press no longer starts breaking.</summary>
    public const float BreakHoldLimit = 3f;

    /// <summary>[0] the break button is held; [1] a place-or-use request is pending.</summary>
    public static bool[] blockUpOrDown = new bool[2];
    /// <summary>Seconds the break button has been held on targeted voxels since the last reset.</summary>
    public static float clickedTime;

    /// <summary>The hot-bar's object; the toolbar is found there when the scene gave none.</summary>
    public const string ToolbarObjectName = "Hotbar";

    /// <summary>Where the "downClick" rule looks at the selected slot.</summary>
    public Toolbar? toolbar;

    protected internal override void Start() =>
        toolbar ??= SceneObject.Find(ToolbarObjectName)?.GetComponent<Toolbar>();

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Name == UpClickName) blockUpOrDown[0] = clickedTime < BreakHoldLimit;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Name == UpClickName) blockUpOrDown[0] = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Name == DownClickName && !SelectedIsNeverPlaceable()) blockUpOrDown[1] = true;
    }

    /// <summary>An empty slot, a placeable block or no toolbar at all raise the request.</summary>
    bool SelectedIsNeverPlaceable() =>
        toolbar?.SelectedSlot?.itemSlot is { HasItem: true } slot && IsNeverPlaceable(slot.stack!.id);

    /// <summary>Items that are tools, amulets, drops or metals: the place-or-use button ignores them.</summary>
    public static bool IsNeverPlaceable(int id) => ItemTable.IsItem(id);
}

using Strata.Platform;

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

    /// <summary>Whether the selected toolbar slot holds an item that can never be placed; unset means placeable.</summary>
    public Func<bool>? selectedIsNeverPlaceable;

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
        if (Name == DownClickName && !(selectedIsNeverPlaceable?.Invoke() ?? false)) blockUpOrDown[1] = true;
    }

    /// <summary>Items that are tools, amulets, drops or metals: the place-or-use button ignores them.</summary>
    public static bool IsNeverPlaceable(int id) =>
        id is 23 or 26 or 28 or 30 or (>= 32 and <= 39) or 41 or 42 or 43;
}

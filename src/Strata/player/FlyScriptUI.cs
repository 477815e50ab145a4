using Strata.Platform;

namespace Strata.Players;

/// <summary>
/// The fly and inventory buttons: one class on "StartFly", "InventoryOpen", "UpFly" and "DownFly",
/// told apart by the object's name. Its state is static and outlives scene loads.
/// </summary>
public sealed class FlyScriptUI : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string StartFlyName = "StartFly", InventoryOpenName = "InventoryOpen", UpFlyName = "UpFly", DownFlyName = "DownFly";

    /// <summary>The fly-up button is held.</summary>
    public static bool hold;
    /// <summary>The fly-down button is held.</summary>
    public static bool hold2;
    /// <summary>Fly mode is on.</summary>
    public static bool clicked;
    /// <summary>The inventory button was clicked and the player has not handled it yet.</summary>
    public static bool inventoryOpen;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (Name == UpFlyName) hold = true;
        if (Name == DownFlyName) hold2 = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (Name == UpFlyName) hold = false;
        if (Name == DownFlyName) hold2 = false;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (Name == StartFlyName) clicked = !clicked;
        if (Name == InventoryOpenName) inventoryOpen = true;
    }
}

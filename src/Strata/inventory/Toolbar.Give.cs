using System.Globalization;
using Strata.Platform;
using Strata.WorldModel;

namespace Strata.Inventory;

// The "/give index id amount" command of the text field, run when Return goes down.
public sealed partial class Toolbar
{
    public const string GiveCommand = "/give";

    /// <summary>Durability a tool gets from "/give".</summary>
    public static int GiveDurability(int toolId) => ItemTable.Of(toolId).Tool!.Value.GiveDurability;

    /// <summary>Return runs the field's command only while the field is being edited, so Return elsewhere gives nothing again.</summary>
    protected internal override void Update()
    {
        if (!Input.State.GetKeyDown(Key.Enter) || _inputField is not { IsFocused: true }) return;
        RunCommand(_inputField.Text);
    }

    /// <summary>
    /// Runs one command line. Anything but four words with a slot index of <see cref="slots"/>, an
    /// id and an amount of 0 … 255 changes nothing. A tool id renews that slot's tool record
    /// even when the first word is not "/give".
    /// </summary>
    public void RunCommand(string line)
    {
        string[] words = line.Split(' ');
        if (words.Length < 4) return;
        if (!int.TryParse(words[1], NumberStyles.None | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index) ||
            !byte.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out byte id) ||
            !byte.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out byte amount))
            return;
        if (index < 0 || index >= slots.Length) return;
        if (string.Equals(words[0], GiveCommand, StringComparison.Ordinal))
            slots[index].itemSlot?.InsertStack(new ItemStack(id, amount, 0));
        if (IsTool(id)) AssignToolRecord(index, GiveDurability(id));
    }
}

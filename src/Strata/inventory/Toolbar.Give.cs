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
        string reply = RunCommand(_inputField.Text);
        if (giveReply != null) giveReply.Value = reply;
    }

    /// <summary>
    /// Runs one command line and says what it did, or in a few words why it did nothing. Anything
    /// but four words with a slot index of <see cref="slots"/>, an id and an amount of 0 … 255
    /// changes nothing. A tool id renews that slot's tool record even when the first word is not "/give".
    /// </summary>
    public string RunCommand(string line)
    {
        string[] words = line.Split(' ');
        if (words.Length < 4) return $"type {GiveCommand} slot id amount";
        bool slotRead = int.TryParse(words[1], NumberStyles.None | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index);
        bool idRead = byte.TryParse(words[2], NumberStyles.None, CultureInfo.InvariantCulture, out byte id);
        bool amountRead = byte.TryParse(words[3], NumberStyles.None, CultureInfo.InvariantCulture, out byte amount);
        if (!slotRead || index < 0 || index >= slots.Length) return $"slot 0 ... {slots.Length - 1}";
        if (!idRead) return $"no item {ReplyWord(words[2])}";
        if (!amountRead) return "amount 0 ... 255";
        bool give = string.Equals(words[0], GiveCommand, StringComparison.Ordinal);
        if (give) slots[index].itemSlot?.InsertStack(new ItemStack(id, amount, 0));
        if (IsTool(id)) AssignToolRecord(index, GiveDurability(id));
        return give ? $"slot {index}: {amount} of {UIItemSlot.Label(world?.blocktypes, id)}" : $"the command is {GiveCommand}";
    }

    // A typed word quoted back: short, and nothing the field could not show.
    static string ReplyWord(string word) => word.Length > 12 ? word[..12] + "..." : word;
}

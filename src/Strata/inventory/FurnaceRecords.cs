namespace Strata.Inventory;

/// <summary>
/// The furnace records: <see cref="Length"/> entries that each read as an empty record until
/// first touched, when the entry is made and kept. Start-up builds nothing.
/// </summary>
public sealed class FurnaceRecords
{
    public const int Count = 2_000_000;

    readonly Dictionary<int, DragAndDropHandler.Items> made = new();

    public int Length => Count;

    /// <summary>Entries made so far.</summary>
    public int MadeCount => made.Count;

    /// <summary>The record at an index 0 … <see cref="Count"/> − 1, made empty on first use.</summary>
    public DragAndDropHandler.Items this[int index]
    {
        get
        {
            if ((uint)index >= Count) throw new IndexOutOfRangeException($"furnace record {index} is outside 0 … {Count - 1}");
            if (!made.TryGetValue(index, out var record)) made[index] = record = new DragAndDropHandler.Items();
            return record;
        }
    }
}

namespace Strata.Persistence;

/// <summary>What <see cref="InventoryFile.AppendRewardIfFree"/> did.</summary>
public enum RewardAppend { Appended, NoFreeSlot, Failed }

using Strata.Persistence;
using Strata.Platform;

namespace Strata.Inventory;

public sealed partial class Toolbar
{
    /// <summary>The wear of a tool held at one slot position.</summary>
    public sealed class ItemsID(int id, int pos, Vec3 vector3_position, int durability, float grayscale)
    {
        /// <summary>Serial number from <see cref="item_id"/> when last assigned; 0 for a default record.</summary>
        public int id = id;
        /// <summary>The slot index the record was assigned for; stays with its entry when records are exchanged.</summary>
        public int pos = pos;
        /// <summary>Local position of the slot widget the record belongs to.</summary>
        public Vec3 vector3_position = vector3_position;
        /// <summary>Uses left.</summary>
        public int durability = durability;
        public float grayscale = grayscale;

        public static ItemsID Default() => new(0, 0, Vec3.zero, 0, 0f);

        public static ItemsID From(ToolRecord r) => new(r.id, r.pos, r.vector3_position, r.durability, r.grayscale);

        public ToolRecord ToRecord() => new(id, pos, vector3_position, durability, grayscale);

        public override string ToString() => $"#{id} slot {pos} {vector3_position} wear {durability} gray {grayscale}";
    }
}

namespace Strata.Platform;

/// <summary>
/// Lays the active children of its object out in rows of <see cref="Columns"/> cells from the
/// top left, and sizes the object to fit them (so a scroll view knows how tall its content is).
/// </summary>
public sealed class GridLayout : Component
{
    int laidOutCount = -1;

    public Vec2 CellSize { get; set; } = new(100, 100);
    public Vec2 Spacing { get; set; }
    public int Columns { get; set; } = 4;
    /// <summary>Margin around the cells, canvas units.</summary>
    public float Padding { get; set; }

    protected internal override void Start() => Arrange();

    /// <summary>Children come and go (a palette fills at start); lay out again when their number changes.</summary>
    protected internal override void LateUpdate()
    {
        if (ActiveChildCount() != laidOutCount) Arrange();
    }

    int ActiveChildCount()
    {
        int n = 0;
        foreach (var c in Transform.Children) if (c.SceneObject.ActiveSelf && !c.SceneObject.IsDestroyed) n++;
        return n;
    }

    /// <summary>Places the children and resizes the object now.</summary>
    public void Arrange()
    {
        var rect = RectTransform.Of(SceneObject);
        int columns = Math.Max(1, Columns);
        int n = ActiveChildCount();
        int rows = (n + columns - 1) / columns;
        float width = 2 * Padding + columns * CellSize.x + (columns - 1) * Spacing.x;
        float height = 2 * Padding + rows * CellSize.y + Math.Max(0, rows - 1) * Spacing.y;
        rect.Size = new Vec2(width, height);
        // Children are placed relative to this object's pivot point.
        float left = -rect.Pivot.x * width + Padding, top = (1f - rect.Pivot.y) * height - Padding;
        int i = 0;
        foreach (var c in Transform.Children)
        {
            if (!c.SceneObject.ActiveSelf || c.SceneObject.IsDestroyed) continue;
            int row = i / columns, column = i % columns;
            c.LocalPosition = new Vec3(left + column * (CellSize.x + Spacing.x) + CellSize.x * 0.5f,
                top - row * (CellSize.y + Spacing.y) - CellSize.y * 0.5f, 0);
            i++;
        }
        laidOutCount = n;
    }
}

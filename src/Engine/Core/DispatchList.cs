namespace Engine;

/// <summary>
/// Components that get one per-frame callback, kept sorted by execution order and creation order. Destroyed
/// entries are skipped while iterating and removed at the frame's deferred point.
/// </summary>
internal sealed class DispatchList
{
    public static readonly Comparison<Component> Compare = static (a, b) =>
    {
        var c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };

    private readonly List<Component> items = new();
    private bool dirty;

    public int Count => items.Count;

    public void Insert(Component c)
    {
        // Most inserts are the newest component of the default order: search from the end.
        var i = items.Count;
        while (i > 0 && Compare(items[i - 1], c) > 0)
        {
            i--;
        }
        items.Insert(i, c);
    }

    public void MarkDirty() => dirty = true;

    public void Run(Action<Component> call)
    {
        var list = items;
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                Log.Exception(e, c.ToString());
            }
        }
    }

    public void Compact()
    {
        if (!dirty)
        {
            return;
        }
        dirty = false;
        items.RemoveAll(static c => !c.IsAlive);
    }
}

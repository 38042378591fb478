using System.Runtime.CompilerServices;

namespace Tolvane.Engine.Rendering;

/// <summary>Orders draw items by sorting criteria; a struct so sorting with it allocates nothing.</summary>
internal readonly struct DrawItemComparer : IComparer<DrawItem>
{
    private readonly SortingCriteria _criteria;

    public DrawItemComparer(SortingCriteria criteria) => _criteria = criteria;

    public int Compare(DrawItem x, DrawItem y)
    {
        int c;
        if ((_criteria & SortingCriteria.RenderQueue) != 0 && (c = x.Queue.CompareTo(y.Queue)) != 0)
        {
            return c;
        }

        if ((_criteria & SortingCriteria.BackToFront) != 0)
        {
            if ((c = y.Distance.CompareTo(x.Distance)) != 0)
            {
                return c;
            }
        }
        else if ((_criteria & SortingCriteria.QuantizedFrontToBack) != 0 && (c = x.Distance.CompareTo(y.Distance)) != 0)
        {
            return c;
        }

        if ((_criteria & SortingCriteria.OptimizeStateChanges) != 0)
        {
            if ((c = x.Material.Shader.Id.CompareTo(y.Material.Shader.Id)) != 0
                || (c = RuntimeHelpers.GetHashCode(x.Material).CompareTo(RuntimeHelpers.GetHashCode(y.Material))) != 0)
            {
                return c;
            }
        }

        // Equal keys keep recording order, so a frame's order never depends on the sort's whims.
        return x.Order.CompareTo(y.Order);
    }
}

namespace Tolvane.Engine.Rendering;

/// <summary>The camera distances are measured from, and the ordering rule.</summary>
public struct SortingSettings
{
    public SortingSettings(Camera camera)
    {
        Camera = camera;
        Criteria = SortingCriteria.CommonOpaque;
    }

    public Camera Camera;

    public SortingCriteria Criteria;
}

namespace Wirelace;

/// <summary>Something that can raise its own change notice.</summary>
public interface IChangedDispatcher
{
    /// <summary>Raises one change notice (held back while its record is locked).</summary>
    void DispatchChanged();
}

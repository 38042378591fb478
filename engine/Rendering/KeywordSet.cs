/*
 * Membership is a linear search over a list of ids; string overloads turn the keyword into its id
 * first.
 */
namespace Tolvane.Engine.Rendering;

/// <summary>A small set of enabled shader keywords ("_MAIN_LIGHT_SHADOWS"), by interned id.</summary>
public sealed class KeywordSet
{
    private readonly List<int> _ids = new();

    public int Count => _ids.Count;

    public int this[int index] => _ids[index];

    public bool IsEnabled(string keyword) => _ids.Contains(ShaderProperty.Id(keyword));

    public bool IsEnabled(int keywordId) => _ids.Contains(keywordId);

    public void Enable(string keyword) => Enable(ShaderProperty.Id(keyword));

    public void Enable(int keywordId)
    {
        // Keeps ids unique, so Count is exact and one Remove fully disables a keyword.
        if (!_ids.Contains(keywordId))
        {
            _ids.Add(keywordId);
        }
    }

    public void Disable(string keyword) => Disable(ShaderProperty.Id(keyword));

    /// <summary>
    /// Does nothing when absent; otherwise later ids shift down one index.
    /// </summary>
    public void Disable(int keywordId) => _ids.Remove(keywordId);

    public void CopyFrom(KeywordSet other)
    {
        // Replaces rather than merges; later changes to either set leave the other alone.
        _ids.Clear();
        _ids.AddRange(other._ids);
    }
}

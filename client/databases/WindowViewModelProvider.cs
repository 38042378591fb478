using Tolvane.Engine;
using Tolvane.Engine.Assets;
using Wirelace;

namespace Tolvane.Client;

/// <summary>Window view-model templates by window id; each window gets its own copy. Main thread only.</summary>
public sealed class WindowViewModelProvider
{
    private readonly Dictionary<string, PersistentViewModel> _windowViewModelById = new(StringComparer.Ordinal);

    /// <summary>Indexes every record of <paramref name="db"/>; a repeated id is refused.</summary>
    public WindowViewModelProvider(WindowViewModelDb db)
    {
        ArgumentNullException.ThrowIfNull(db);
        foreach (WindowViewModelSettings record in db.WindowViewModels)
        {
            _windowViewModelById.Add(record.Id, record.ViewModel);
        }
    }

    /// <summary>The window ids known.</summary>
    public IEnumerable<string> Ids => _windowViewModelById.Keys;

    /// <summary>A new copy of the view model of window <paramref name="id"/>, or null (logged) when there is none. Allocates the copy.</summary>
    public PersistentViewModel? GetViewModelInstance(string id)
    {
        if (id is not null && _windowViewModelById.TryGetValue(id, out PersistentViewModel? template) && SceneObject.Exists(template))
        {
            return Asset.Copy(template);
        }

        Log.Error("Can't find window view model with id " + id);
        return null;
    }
}

using Tolvane.Engine;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>Shows the page whose name is the bound style and hides the others; an unknown style shows none.</summary>
public sealed class HeroInfoPages : StringApplicator
{
    [Authored] private SceneObject?[] _pages = [];

    /// <summary>The pages, each named after its style.</summary>
    public SceneObject?[] Pages { get => _pages; set => _pages = value ?? []; }

    protected override void Apply(string? value)
    {
        foreach (SceneObject? page in _pages)
        {
            if (page is not null && !page.IsDestroyed)
            {
                page.SetActive(string.Equals(page.Name, value, StringComparison.Ordinal));
            }
        }
    }
}

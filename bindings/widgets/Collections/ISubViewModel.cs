using Tolvane.Engine;

namespace Wirelace;

/// <summary>An item instance: a scene object whose bindings read the item view model it is given.</summary>
public interface ISubViewModel
{
    /// <summary>The item shown; setting another one re-binds the instance, none hides it.</summary>
    IViewModel? Data { get; set; }

    /// <summary>The instance's scene object.</summary>
    Transform Transform { get; }
}

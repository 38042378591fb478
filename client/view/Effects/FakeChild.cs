using Tolvane.Engine;

namespace Tolvane.Client.View;

/// <summary>Marks an object that follows a <see cref="FakeParent"/> without being its child.</summary>
public sealed class FakeChild : SceneComponent
{
    /// <summary>The parent followed, or null.</summary>
    [NotAuthored]
    public FakeParent? Parent { get; set; }
}

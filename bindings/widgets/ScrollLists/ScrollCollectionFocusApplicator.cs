using Tolvane.Engine;

namespace Wirelace;

/// <summary>Scrolls the list on its object to the item an Integer property names, at an authored alignment.</summary>
public sealed class ScrollCollectionFocusApplicator : IntegerApplicator
{
    [Authored]
    private float _focusAlignment;

    private IFocusableCollectionApplicator? _collectionApplicator;

    /// <summary>Where the focused item goes within the free space: 0 start … 1 end.</summary>
    public float FocusAlignment
    {
        get => _focusAlignment;
        set => _focusAlignment = value;
    }

    /// <inheritdoc />
    protected override void OnWake() => _collectionApplicator = SceneObject.GetComponent<IFocusableCollectionApplicator>();

    /// <inheritdoc />
    protected override void Apply(int value)
    {
        if (!SceneObject.IsMissing(_collectionApplicator))
        {
            _collectionApplicator.FocusAtIndex(value, _focusAlignment);
        }
    }
}

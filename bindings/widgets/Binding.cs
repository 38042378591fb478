using System.Globalization;
using Tolvane.Engine;

namespace Wirelace;

/// <summary>
/// The authored reference through which widget-side components name one property of a view model: which view-model
/// component, which path, which kind. Holds no subscription and no cache: every access asks the view model again, so a
/// binding follows what the view model holds now. Reading allocates nothing.
/// </summary>
[AuthoredData]
public class Binding : IEquatable<Binding>
{
    [Authored]
    private ViewModelBase? _viewModel;

    [Authored]
    private NameId _propertyName;

    [Authored]
    private PropertyType _propertyType;

    /// <summary>Makes a binding to nothing.</summary>
    public Binding()
    {
    }

    /// <summary>Makes a binding to the property <paramref name="name"/> of kind <paramref name="type"/> of <paramref name="viewModel"/>.</summary>
    public Binding(ViewModelBase? viewModel, NameId name, PropertyType type)
    {
        _viewModel = viewModel;
        _propertyName = name;
        _propertyType = type;
    }

    /// <summary>The view-model component named (may be none or destroyed).</summary>
    public ViewModelBase? ViewModel => _viewModel;

    /// <summary>The authored kind.</summary>
    public PropertyType PropertyType => _propertyType;

    /// <summary>The authored path id.</summary>
    public NameId PropertyName => _propertyName;

    /// <summary>The key looked up: the path id with the authored kind.</summary>
    public PropertyKey Key => new(_propertyName, _propertyType);

    /// <summary>
    /// The item schema when the key names a collection property of a live view model; null without a view model or for
    /// any other key.
    /// </summary>
    public ISchema? Schema
    {
        get
        {
            if (SceneObject.IsMissing(_viewModel))
            {
                return null;
            }

            PropertyKey key = Key;
            return _viewModel.Schema?.GetNestedSchema(ref key);
        }
    }

    /// <summary>The property the view model answers for <see cref="Key"/> now; null without a live view model.</summary>
    public IReactive? LookupProperty()
    {
        if (SceneObject.IsMissing(_viewModel))
        {
            return null;
        }

        PropertyKey key = Key;
        return _viewModel.LookupProperty(ref key);
    }

    /// <summary>Equal when both name the same view-model object (or none), the same path and the same kind.</summary>
    public bool Equals(Binding? other)
    {
        if (other is null)
        {
            return false;
        }

        if (ReferenceEquals(this, other))
        {
            return true;
        }

        return ReferenceEquals(_viewModel, other._viewModel) && _propertyName == other._propertyName && _propertyType == other._propertyType;
    }

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Binding other && Equals(other);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(_viewModel, _propertyName, _propertyType);

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "ViewModel: {0}, Name: {1}, Type: {2}", _viewModel, _propertyName, _propertyType);
}

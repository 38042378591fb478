using System.Runtime.CompilerServices;

namespace Wirelace;

/// <summary>
/// Typed getters of view-model properties by path id. Each asks the view model for the key (id, kind) and returns the
/// property when it provides the requested interface; otherwise a required lookup throws
/// <see cref="BindingNotFoundException"/> and an optional one returns null. A null view model finds nothing.
/// </summary>
public static class ViewModelExtensions
{
    /// <summary>The event <paramref name="id"/>.</summary>
    public static IEvent? GetEvent(this IViewModel? viewModel, NameId id, bool required) => Get<IEvent>(viewModel, id, PropertyType.Event, required);

    /// <summary>The boolean <paramref name="id"/>.</summary>
    public static IMutableProperty<bool>? GetBoolean(this IViewModel? viewModel, NameId id, bool required) => Get<IMutableProperty<bool>>(viewModel, id, PropertyType.Boolean, required);

    /// <summary>The integer <paramref name="id"/>.</summary>
    public static IMutableProperty<int>? GetInteger(this IViewModel? viewModel, NameId id, bool required) => Get<IMutableProperty<int>>(viewModel, id, PropertyType.Integer, required);

    /// <summary>The float <paramref name="id"/>.</summary>
    public static IMutableProperty<float>? GetFloat(this IViewModel? viewModel, NameId id, bool required) => Get<IMutableProperty<float>>(viewModel, id, PropertyType.Float, required);

    /// <summary>The text <paramref name="id"/>.</summary>
    public static IMutableProperty<string>? GetString(this IViewModel? viewModel, NameId id, bool required) => Get<IMutableProperty<string>>(viewModel, id, PropertyType.String, required);

    /// <summary>The collection <paramref name="id"/>.</summary>
    public static ICollection? GetCollection(this IViewModel? viewModel, NameId id, bool required) => Get<ICollection>(viewModel, id, PropertyType.Collection, required);

    /// <summary>The collection <paramref name="id"/>, to be changed.</summary>
    public static IMutableCollection? GetMutableCollection(this IViewModel? viewModel, NameId id, bool required) => Get<IMutableCollection>(viewModel, id, PropertyType.Collection, required);

    private static T? Get<T>(IViewModel? viewModel, NameId id, PropertyType type, bool required)
        where T : class
    {
        var key = new PropertyKey(id, type);
        if (viewModel?.LookupProperty(ref key) is T property)
        {
            return property;
        }

        if (required)
        {
            ThrowNotFound(id, type);
        }

        return null;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotFound(NameId id, PropertyType type) => throw new BindingNotFoundException(id, type);
}

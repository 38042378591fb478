namespace Tolvane.Client.View;

/// <summary>The outcome of making a view for an entity: <see cref="IsCreated"/> false means no view for now.</summary>
/// <typeparam name="T">The view type.</typeparam>
public readonly struct CreationResult<T>
{
    /// <summary>A result that carries <paramref name="result"/> as the new view.</summary>
    public CreationResult(T result)
    {
        IsCreated = true;
        Result = result;
    }

    /// <summary>A refusal: the entity gets no view this frame and is offered again in the next.</summary>
    public static CreationResult<T> NotCreated => default;

    /// <summary>Whether a view was made.</summary>
    public bool IsCreated { get; }

    /// <summary>The view; meaningful only when <see cref="IsCreated"/>.</summary>
    public T Result { get; }
}

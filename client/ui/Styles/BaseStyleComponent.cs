using Tolvane.Engine;
using Tolvane.Engine.Tweens;

namespace Tolvane.Client.UI;

/// <summary>Applies one named entry of a style asset to its target.</summary>
public abstract class BaseStyleComponent : SceneComponent
{
    /// <summary>The entry chosen in the editor; not read at run time.</summary>
    public int Selected;

    public abstract IReadOnlyList<string> Names { get; }

    public abstract void ApplyStyle(string subStyleName);

    public abstract void ApplyStyle(int subStyleId);

    /// <summary>A tween to entry <paramref name="subStyleId"/> over <paramref name="duration"/> seconds, or null when this kind does not fade.</summary>
    public virtual Tween? To(int subStyleId, float duration) => null;
}

/// <summary>A style component over a <typeparamref name="TStyle"/> asset; concrete ones override <see cref="ApplyStyle(T)"/>.</summary>
public abstract class BaseStyleComponent<T, TStyle> : BaseStyleComponent
    where TStyle : BaseStyle<T>
{
    public TStyle? Style;

    public override IReadOnlyList<string> Names => Style?.Names ?? (IReadOnlyList<string>)Array.Empty<string>();

    public override void ApplyStyle(string subStyleName)
    {
        if (Style is not null)
        {
            ApplyStyle(Style.Find(subStyleName));
        }
    }

    public override void ApplyStyle(int subStyleId)
    {
        if (Style is not null && subStyleId >= 0 && subStyleId < Style.Values.Count)
        {
            ApplyStyle(Style.Values[subStyleId]);
            return;
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Style {0} have no substyle with id {1}", Style?.Name, subStyleId));
    }

    protected virtual void ApplyStyle(T subStyle)
    {
    }
}

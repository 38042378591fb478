using Tolvane.Engine;
using Tolvane.Engine.Animation;
using Tolvane.Engine.Wiring;

namespace Wirelace;

/// <summary>
/// Drives parameters of the animator on its object from bound properties while enabled: float, int and bool
/// parameters follow their property's value (set now and on every notice); a trigger fires on every notice of its
/// property, whatever its kind. The parameter kinds come from the <see cref="AnimatorParameterList"/> on the object; a
/// name it does not declare, or a property without the needed typed interface, is skipped.
/// </summary>
public sealed class AnimatorApplicator : SceneComponent
{
    private readonly DisposableCollection _lifetime = new(0);

    [Authored]
    private Parameter[] _parameters = Array.Empty<Parameter>();

    private Animator? _animator;
    private AnimatorParameterList? _declarations;

    /// <summary>Sets the authored parameters (template building).</summary>
    public void Configure(params Parameter[] parameters) => _parameters = parameters ?? Array.Empty<Parameter>();

    /// <inheritdoc />
    protected override void OnWake()
    {
        _animator = SceneObject.GetComponent<Animator>();
        _declarations = SceneObject.GetComponent<AnimatorParameterList>();
    }

    /// <inheritdoc />
    protected override void OnEnabled()
    {
        if (SceneObject.IsMissing(_animator) || SceneObject.IsMissing(_declarations))
        {
            return;
        }

        for (int i = 0; i < _parameters.Length; i++)
        {
            _lifetime.Retain(_parameters[i]?.Bind(_animator, _declarations));
        }
    }

    /// <inheritdoc />
    protected override void OnDisabled() => _lifetime.Release();

    /// <summary>One driven parameter: the animator parameter's name and the property that drives it.</summary>
    [AuthoredData]
    public sealed class Parameter
    {
        [Authored]
        private string? _name;

        [Authored]
        private Binding? _source;

        /// <summary>Makes an empty entry.</summary>
        public Parameter()
        {
        }

        /// <summary>Drives <paramref name="name"/> from <paramref name="source"/>.</summary>
        public Parameter(string name, Binding source)
        {
            _name = name;
            _source = source;
        }

        /// <summary>Sets the parameter now (values) and subscribes for every notice; null when nothing can be driven.</summary>
        internal IDisposable? Bind(Animator animator, AnimatorParameterList declarations)
        {
            IReactive? property = _source?.LookupProperty();
            if (property is null || string.IsNullOrEmpty(_name))
            {
                return null;
            }

            int hash = AnimatorParameter.Hash(_name);
            if (!declarations.TryFind(hash, out AnimatorParameterKind kind))
            {
                return null;
            }

            switch (kind)
            {
                case AnimatorParameterKind.Float when property is IProperty<float> single:
                    animator.SetFloat(hash, single.Value);
                    return single.Subscribe(new FloatSetter(animator, hash, single));
                case AnimatorParameterKind.Int when property is IProperty<int> integer:
                    animator.SetInteger(hash, integer.Value);
                    return integer.Subscribe(new IntSetter(animator, hash, integer));
                case AnimatorParameterKind.Bool when property is IProperty<bool> boolean:
                    animator.SetBool(hash, boolean.Value);
                    return boolean.Subscribe(new BoolSetter(animator, hash, boolean));
                case AnimatorParameterKind.Trigger:
                    return property.Subscribe(new TriggerSetter(animator, hash));
                default:
                    return null;
            }
        }
    }

    // State-holding subscribers, so a notice makes no closure.
    private sealed class FloatSetter(Animator animator, int hash, IProperty<float> property) : ISubscriber
    {
        public void OnChanged() => animator.SetFloat(hash, property.Value);
    }

    private sealed class IntSetter(Animator animator, int hash, IProperty<int> property) : ISubscriber
    {
        public void OnChanged() => animator.SetInteger(hash, property.Value);
    }

    private sealed class BoolSetter(Animator animator, int hash, IProperty<bool> property) : ISubscriber
    {
        public void OnChanged() => animator.SetBool(hash, property.Value);
    }

    private sealed class TriggerSetter(Animator animator, int hash) : ISubscriber
    {
        public void OnChanged() => animator.SetTrigger(hash);
    }
}

using Tolvane.Engine;
using Tolvane.Engine.Tweens;
using Wirelace;

namespace Tolvane.Client.UI;

/// <summary>One named state: an entry id per style component and an active flag per object, by position.</summary>
public sealed class StateStyle
{
    public string Name = string.Empty;

    public int[] Styles = Array.Empty<int>();

    public bool[] ObjectsActive = Array.Empty<bool>();
}

/// <summary>Switches several style components and a set of objects by one state name.</summary>
public sealed class StateStyleComponent : SceneComponent
{
    /// <summary>A label for the editor.</summary>
    public string Name = string.Empty;

    public BaseStyleComponent?[] StyleComponents = Array.Empty<BaseStyleComponent?>();

    public SceneObject?[] Objects = Array.Empty<SceneObject?>();

    public List<StateStyle> States = new();

    public void ApplyStyle(string stateName)
    {
        if (FindState(stateName) is not { } state)
        {
            return;
        }

        for (int i = 0; i < StyleComponents.Length && i < state.Styles.Length; i++)
        {
            StyleComponents[i]?.ApplyStyle(state.Styles[i]);
        }

        for (int j = 0; j < Objects.Length && j < state.ObjectsActive.Length; j++)
        {
            Objects[j]?.SetActive(state.ObjectsActive[j]);
        }
    }

    /// <summary>
    /// The objects switch when the returned sequence starts and the colour components fade over
    /// <paramref name="duration"/>; sprites, texts and buttons are left as they are. Null for an unknown state.
    /// </summary>
    public Sequence? To(string stateName, float duration)
    {
        if (FindState(stateName) is not { } state || Runtime is null)
        {
            return null;
        }

        Sequence sequence = Runtime.Tweens.Sequence();
        for (int j = 0; j < Objects.Length && j < state.ObjectsActive.Length; j++)
        {
            SceneObject? target = Objects[j];
            bool active = state.ObjectsActive[j];
            sequence.InsertCallback(0f, () => target?.SetActive(active));
        }

        for (int i = 0; i < StyleComponents.Length && i < state.Styles.Length; i++)
        {
            if (StyleComponents[i] is ColorStyleComponent color && color.To(state.Styles[i], duration) is { } tween)
            {
                sequence.Join(tween);
            }
        }

        return sequence;
    }

    private StateStyle? FindState(string stateName)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (string.Equals(States[i].Name, stateName, StringComparison.Ordinal))
            {
                return States[i];
            }
        }

        Log.Error("No state with name " + stateName);
        return null;
    }
}

/// <summary>Applies the state named by the bound value's text; an empty text applies nothing.</summary>
public sealed class StateStyleComponentApplicator : AnyValueApplicator
{
    [Authored]
    private StateStyleComponent? _stateStyleComponent;

    public StateStyleComponent? StateStyle { get => _stateStyleComponent; set => _stateStyleComponent = value; }

    protected override void OnWake() => _stateStyleComponent ??= SceneObject.GetComponent<StateStyleComponent>();

    protected override void Apply(object? value)
    {
        string text = TextOf(value);
        if (!string.IsNullOrEmpty(text))
        {
            _stateStyleComponent?.ApplyStyle(text);
        }
    }
}

/// <summary>On wake, applies the Android entry through the first style component on the same object (this build is the Android one).</summary>
public sealed class StyleOsSwitcher : SceneComponent
{
    public string Android = string.Empty;

    public string IOS = string.Empty;

    protected override void OnWake() => SceneObject.GetComponent<BaseStyleComponent>()?.ApplyStyle(Android);
}

/// <summary>On wake, shows the Android objects and hides the iOS ones.</summary>
public sealed class ObjectOsSwitcher : SceneComponent
{
    public SceneObject?[] Android = Array.Empty<SceneObject?>();

    public SceneObject?[] IOS = Array.Empty<SceneObject?>();

    [NotAuthored]
    private bool _android;

    protected override void OnWake()
    {
        _android = true;
        for (int i = 0; i < Android.Length; i++)
        {
            Android[i]?.SetActive(_android);
        }

        for (int i = 0; i < IOS.Length; i++)
        {
            IOS[i]?.SetActive(!_android);
        }
    }
}

using System.Numerics;

namespace Tolvane.Engine.Animation;

/// <summary>
/// Parameters by id (floats, ints, bools and triggers) and the procedural pose they drive on a primitive model, applied
/// late in every frame while enabled: the <see cref="Body"/> bobs up and down at a rate and height that follow "Speed"
/// (1 is running at full pace), and the <see cref="SwingArm"/> swings forward and back while "Attack" is true (or once
/// per "Attack" trigger). Disabling the animator puts the pose back to rest. Setting and reading parameters allocates
/// nothing once a parameter exists.
/// </summary>
public sealed class Animator : SceneComponent
{
    public static readonly int SpeedHash = AnimatorParameter.Hash("Speed");
    public static readonly int AttackHash = AnimatorParameter.Hash("Attack");

    /// <summary>The part that bobs while moving; none leaves the bob out.</summary>
    public Transform? Body;

    /// <summary>The part that swings while attacking; none leaves the swing out.</summary>
    public Transform? SwingArm;

    /// <summary>Bob height in units at "Speed" 1.</summary>
    public float BobHeight = 0.12f;

    /// <summary>Steps per second at "Speed" 1.</summary>
    public float StepsPerSecond = 3f;

    /// <summary>Largest swing angle in degrees, about the arm's local x axis.</summary>
    public float SwingAngle = 70f;

    /// <summary>Seconds of one swing forward and back.</summary>
    public float SwingSeconds = 0.4f;

    private readonly List<Parameter> _parameters = new();
    private Transform? _restBody;
    private Transform? _restArm;
    private Vector3 _bodyRest;
    private Quaternion _armRest = Quaternion.Identity;
    private float _stepPhase;
    private float _swingTime = -1f;

    private enum Kind
    {
        Float,
        Int,
        Bool,
        Trigger,
    }

    public void SetFloat(int id, float value) => Set(id, Kind.Float, value);

    public float GetFloat(int id) => Get(id);

    public void SetInteger(int id, int value) => Set(id, Kind.Int, value);

    public int GetInteger(int id) => (int)Get(id);

    public void SetBool(int id, bool value) => Set(id, Kind.Bool, value ? 1f : 0f);

    public bool GetBool(int id) => Get(id) != 0f;

    /// <summary>Sets a trigger: it stays set until the pose uses it (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(int id) => Set(id, Kind.Trigger, 1f);

    public void ResetTrigger(int id) => Set(id, Kind.Trigger, 0f);

    /// <inheritdoc />
    protected override void OnEnabled() => TakeRest();

    /// <inheritdoc />
    protected override void OnDisabled() => ApplyRest();

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        EngineRuntime? runtime = Runtime;
        if (runtime is null)
        {
            return;
        }

        TakeRest();
        float dt = runtime.Time.DeltaTime;
        float speed = Math.Max(0f, GetFloat(SpeedHash));
        if (Body is not null)
        {
            _stepPhase = (_stepPhase + (dt * StepsPerSecond * speed)) % 1f;
            // One bounce per step; its height grows with speed up to a full run.
            float lift = MathF.Abs(MathF.Sin(_stepPhase * MathF.PI)) * BobHeight * Math.Min(speed, 1f);
            Body.LocalPosition = _bodyRest + new Vector3(0f, lift, 0f);
        }

        if (SwingArm is not null)
        {
            bool attacking = GetBool(AttackHash);
            if (_swingTime < 0f && (attacking || ConsumeTrigger(AttackHash)))
            {
                _swingTime = 0f;
            }

            float angle = 0f;
            if (_swingTime >= 0f)
            {
                _swingTime += dt;
                float t = SwingSeconds > 0f ? _swingTime / SwingSeconds : 1f;
                angle = MathF.Sin(Math.Min(t, 1f) * MathF.PI) * SwingAngle;
                if (t >= 1f)
                {
                    _swingTime = attacking ? 0f : -1f;
                }
            }

            SwingArm.LocalRotation = _armRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathF.PI / 180f);
        }
    }

    /// <summary>Remembers the rest placement of parts not seen before (parts may be set after the animator).</summary>
    private void TakeRest()
    {
        if (Body is not null && Body != _restBody)
        {
            _restBody = Body;
            _bodyRest = Body.LocalPosition;
        }

        if (SwingArm is not null && SwingArm != _restArm)
        {
            _restArm = SwingArm;
            _armRest = SwingArm.LocalRotation;
        }
    }

    private void ApplyRest()
    {
        if (_restBody is not null)
        {
            _restBody.LocalPosition = _bodyRest;
        }

        if (_restArm is not null)
        {
            _restArm.LocalRotation = _armRest;
        }

        _stepPhase = 0f;
        _swingTime = -1f;
    }

    private bool ConsumeTrigger(int id)
    {
        int i = IndexOf(id);
        if (i < 0 || _parameters[i].Kind != Kind.Trigger || _parameters[i].Value == 0f)
        {
            return false;
        }

        _parameters[i] = _parameters[i] with { Value = 0f };
        return true;
    }

    private float Get(int id)
    {
        int i = IndexOf(id);
        return i < 0 ? 0f : _parameters[i].Value;
    }

    private void Set(int id, Kind kind, float value)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            _parameters.Add(new Parameter(id, kind, value));
        }
        else
        {
            _parameters[i] = new Parameter(id, kind, value);
        }
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private readonly record struct Parameter(int Id, Kind Kind, float Value);
}

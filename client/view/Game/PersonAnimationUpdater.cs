using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Animation;

namespace Tolvane.Client.View;

/// <summary>
/// Drives a character model's "Speed" and "Attack" parameters from how fast it really moves over the ground. The
/// simulated object moves in ticks, so the speed is measured over a span of up to a little more than
/// <see cref="DeltaTimeThreshold"/> seconds rather than frame by frame. Allocation-free.
/// </summary>
public sealed class PersonAnimationUpdater : IDisposable
{
    /// <summary>Seconds after which the reference point of the speed measurement moves on.</summary>
    public const float DeltaTimeThreshold = 0.2f;

    private readonly int _speedHash = Animator.SpeedHash;
    private readonly int _attackHash = Animator.AttackHash;
    private readonly float _runAnimationMaxSpeedValue;
    private readonly Time _time;
    private Animator? _animator;
    private float _prevAnimationTime;
    private Vector3 _prevAnimationPosition;

    /// <summary>Switches <paramref name="animator"/> on and takes (now, <paramref name="startPosition"/>) as reference point.</summary>
    public PersonAnimationUpdater(Animator? animator, float runAnimationMaxSpeedValue, Vector3 startPosition, Time time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _animator = animator;
        _runAnimationMaxSpeedValue = runAnimationMaxSpeedValue;
        _time = time;
        if (animator is not null)
        {
            animator.Enabled = true;
        }

        _prevAnimationTime = (float)time.TimeSinceStart;
        _prevAnimationPosition = startPosition;
    }

    /// <summary>Sets "Speed" to the measured speed scaled so that <paramref name="speed"/> gives the run animation's maximum.</summary>
    public void UpdatePosition(Vector3 currentPosition, float speed)
    {
        float now = (float)_time.TimeSinceStart;
        float dt = now - _prevAnimationTime;
        float measured = dt > 0f ? Vector3.Distance(currentPosition, _prevAnimationPosition) / dt : 0f;
        float value = speed > 0f ? measured * _runAnimationMaxSpeedValue / speed : 0f;
        _animator?.SetFloat(_speedHash, value);
        if (dt > DeltaTimeThreshold)
        {
            _prevAnimationTime = now;
            _prevAnimationPosition = currentPosition;
        }
    }

    /// <summary>Sets the "Attack" flag.</summary>
    public void UpdateAttack(bool isAttack) => _animator?.SetBool(_attackHash, isAttack);

    /// <summary>Switches the animator off and lets it go.</summary>
    public void Dispose()
    {
        if (_animator is not null && SceneObject.Exists(_animator))
        {
            _animator.Enabled = false;
        }

        _animator = null;
    }
}

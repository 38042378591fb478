using System.Numerics;
using Tolvane.Engine.UI;

namespace Tolvane.Client.View;

/// <summary>
/// Keyboard play: W, A, S, D steer (opposite keys cancel; the provider scales a diagonal to unit length), the arrows
/// left and right drag the camera, Q and E turn the squads, Z, X, C and V send squad slots 0 to 3. State is read from
/// the keyboard on every property read. The game window installs it beside the on-screen controls.
/// </summary>
public sealed class KeyboardControls : IPlayerControls
{
    private readonly UIKeyboard _keyboard;

    /// <summary>Reads <paramref name="keyboard"/>.</summary>
    public KeyboardControls(UIKeyboard keyboard)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        _keyboard = keyboard;
    }

    /// <inheritdoc />
    public Vector2 MovementDirection
    {
        get
        {
            Vector2 direction = Vector2.Zero;
            if (_keyboard.IsHeld(UIKey.W))
            {
                direction += new Vector2(0f, 1f);
            }

            if (_keyboard.IsHeld(UIKey.S))
            {
                direction += new Vector2(0f, -1f);
            }

            if (_keyboard.IsHeld(UIKey.A))
            {
                direction += new Vector2(-1f, 0f);
            }

            if (_keyboard.IsHeld(UIKey.D))
            {
                direction += new Vector2(1f, 0f);
            }

            return direction;
        }
    }

    /// <inheritdoc />
    public Vector2 CameraInputDelta
    {
        get
        {
            Vector2 delta = Vector2.Zero;
            if (_keyboard.IsHeld(UIKey.Right))
            {
                delta += new Vector2(1f, 0f);
            }

            if (_keyboard.IsHeld(UIKey.Left))
            {
                delta += new Vector2(-1f, 0f);
            }

            return delta;
        }
    }

    /// <inheritdoc />
    public bool TurnSquadLeft => _keyboard.WasReleased(UIKey.Q);

    /// <inheritdoc />
    public bool TurnSquadRight => _keyboard.WasReleased(UIKey.E);

    /// <inheritdoc />
    public int MissionSquad
    {
        get
        {
            // Every key is tested; the highest slot wins.
            bool v = _keyboard.WasReleased(UIKey.V);
            bool c = _keyboard.WasReleased(UIKey.C);
            bool x = _keyboard.WasReleased(UIKey.X);
            bool z = _keyboard.WasReleased(UIKey.Z);
            return v ? 3 : c ? 2 : x ? 1 : z ? 0 : -1;
        }
    }
}

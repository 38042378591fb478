/*
 * Checks how raw controls become the samples sent to the simulation and the client. One group
 * feeds InputProvider from a fixed Controls stub, to test scaling, slots and disposal; the other
 * presses keys on a UIKeyboard and reads them through KeyboardControls, with or without the
 * provider. Keys released or pressed count per frame, and BeginFrame starts the next one.
 */
using System.Numerics;
using Tolvane.Client.View;
using Tolvane.Engine.UI;
using Tolvane.Simulation;

namespace Tolvane.Client.Tests.View;

public sealed class InputProviderTests
{
    /// <summary>
    /// A stick at (0.3, 0.4) has length 0.5 and becomes (0.6, 0.8); a hundredth of that gives the
    /// same direction, so a light push steers fully. Only a tiny length such as 0.000005, or NaN,
    /// gives zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.3f, 0.4f, 0.6f, 0.8f)]
    [InlineData(0.003f, 0.004f, 0.6f, 0.8f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 0.70710677f, 0.70710677f)]
    [InlineData(0.000005f, 0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    public void TheStick_BecomesAUnitDirection_OrStaysZero(float x, float y, float expectedX, float expectedY)
    {
        var provider = new InputProvider(new Controls { Move = new Vector2(x, y) });

        InputSample sample = provider.InputSample();

        Assert.Equal(expectedX, sample.MoveDirection.X, 6);
        Assert.Equal(expectedY, sample.MoveDirection.Y, 6);
        Assert.Equal(Vector3.Zero, sample.CameraDirection);
        Assert.False(sample.LeaveGame);
    }

    /// <summary>
    /// Slot 0 is a valid choice and also the value sent for no button, so only HasMissionSquad
    /// tells the two apart.
    /// </summary>
    [Theory]
    [InlineData(-1, false, 0u)]
    [InlineData(0, true, 0u)]
    [InlineData(2, true, 2u)]
    public void TheReleasedSquadButton_SetsTheMissionSlot(int button, bool has, uint slot)
    {
        var provider = new InputProvider(new Controls { Mission = button, TurnLeft = true });

        InputSample sample = provider.InputSample();

        Assert.Equal(has, sample.HasMissionSquad);
        Assert.Equal(slot, sample.MissionSquad);
        Assert.True(sample.TurnSquadLeft);
        Assert.False(sample.TurnSquadRight);
    }

    [Fact]
    public void TheClientSample_CarriesTheDragUnscaled_AndDispose_EmptiesBothSamples()
    {
        var provider = new InputProvider(new Controls { Move = new Vector2(3f, 0f), Drag = new Vector2(2f, 5f), TurnRight = true, Mission = 1 });
        // The drag of (2, 5) passes through at full length, unlike the move direction, which is
        // cut to a unit vector.
        Assert.Equal(new Vector2(2f, 5f), provider.ClientInputSample().CameraInputDelta);

        provider.Dispose();

        // The stub still reports its values after Dispose, so empty samples show that the provider
        // has stopped using it.
        Assert.Equal(default, provider.InputSample());
        Assert.Equal(Vector2.Zero, provider.ClientInputSample().CameraInputDelta);
    }

    /// <summary>
    /// Opposite keys cancel before scaling: A, D and W leave (0, 1), while W and D give 0.7071 on
    /// both axes.
    /// </summary>
    [Theory]
    [InlineData(new[] { UIKey.W }, 0f, 1f)]
    [InlineData(new[] { UIKey.W, UIKey.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { UIKey.S, UIKey.A }, -0.70710677f, -0.70710677f)]
    [InlineData(new[] { UIKey.W, UIKey.S }, 0f, 0f)]
    [InlineData(new[] { UIKey.A, UIKey.D, UIKey.W }, 0f, 1f)]
    [InlineData(new[] { UIKey.W, UIKey.A, UIKey.S, UIKey.D }, 0f, 0f)]
    public void Keys_SteerThroughTheProvider_OppositeKeysCancel_DiagonalsAreUnitLength(int[] held, float x, float y)
    {
        var keyboard = new UIKeyboard();
        foreach (int key in held)
        {
            keyboard.Press(key);
        }

        InputSample sample = new InputProvider(new KeyboardControls(keyboard)).InputSample();

        Assert.Equal(new Vector2(x, y), sample.MoveDirection);
    }

    /// <summary>
    /// The order of release does not matter: V, X and Z together give 3, the highest of slots 3, 1
    /// and 0. No key gives -1.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("Z", 0)]
    [InlineData("X", 1)]
    [InlineData("C", 2)]
    [InlineData("V", 3)]
    [InlineData("ZC", 2)]
    [InlineData("VXZ", 3)]
    public void SquadKeys_ReleasedThisFrame_SendTheHighestSlot(string released, int slot)
    {
        var keyboard = new UIKeyboard();
        // Each character doubles as its key code. Press and Release fall in one frame, which must
        // still count as a release.
        foreach (int key in released)
        {
            keyboard.Press(key);
            keyboard.Release(key);
        }

        Assert.Equal(slot, new KeyboardControls(keyboard).MissionSquad);
    }

    [Fact]
    public void TurnKeys_CountOnRelease_AndArrowsDrag_OnlyInTheirFrame()
    {
        var keyboard = new UIKeyboard();
        var controls = new KeyboardControls(keyboard);
        keyboard.Press(UIKey.Q);
        keyboard.Press(UIKey.Right);
        // Q is only held so far, and a turn counts on release; the arrow already drags on press.
        Assert.False(controls.TurnSquadLeft);
        Assert.Equal(new Vector2(1f, 0f), controls.CameraInputDelta);

        keyboard.BeginFrame();
        keyboard.Release(UIKey.Q);
        keyboard.Press(UIKey.Left);
        Assert.True(controls.TurnSquadLeft);
        Assert.False(controls.TurnSquadRight);
        // Right is still down when Left goes down, and the expected drag for the pair is zero.
        Assert.Equal(Vector2.Zero, controls.CameraInputDelta);

        // With no new release in this frame, the turn must be gone, so one key stroke turns the
        // squad once.
        keyboard.BeginFrame();
        Assert.False(controls.TurnSquadLeft);
    }

    private sealed class Controls : IPlayerControls
    {
        public Vector2 Move { get; init; }

        public Vector2 Drag { get; init; }

        public bool TurnLeft { get; init; }

        public bool TurnRight { get; init; }

        /// <summary>
        /// Defaults to -1, meaning no squad button, so tests that leave it out send no mission.
        /// </summary>
        public int Mission { get; init; } = -1;

        public Vector2 MovementDirection => Move;

        public Vector2 CameraInputDelta => Drag;

        public bool TurnSquadLeft => TurnLeft;

        public bool TurnSquadRight => TurnRight;

        public int MissionSquad => Mission;
    }
}

/*
 * Tests how input gathered over several frames is folded into the one sample sent for a tick.
 * AddLocalInput merges each frame into the queue's current sample; collecting it for a tick stores
 * a prepared sample and clears the accumulator. Some tests take that whole path through the
 * Collect helper, others call Compress, SendingPreparation or Reset on a sample directly.
 */
using System.Numerics;
using Korframe.Net;

namespace Tolvane.Simulation.Tests.Input;

public class InputSampleTests
{
    [Fact]
    public void Compress_WeightsMoveByFrameTime_AndTickSendsUnitDirection()
    {
        var queue = new CompressedInputQueue(new LocalPlayerInputQueue<InputSample>(0, 64));
        queue.AddLocalInput(new InputSample { MoveDirection = new Vector2(1, 0) }, 0.02f);
        queue.AddLocalInput(new InputSample { MoveDirection = new Vector2(0, 1) }, 0.01f);

        // Each direction is added times its frame time: (1, 0) for 0.02 s and (0, 1) for 0.01 s
        // sum to (0.02, 0.01).
        Assert.Equal(0.02f, queue.CurrentSample.MoveDirection.X, 6);
        Assert.Equal(0.01f, queue.CurrentSample.MoveDirection.Y, 6);

        InputSample sent = Collect(queue, tick: 1);
        // The sum has length 0.02236, so scaling it to one gives 0.894 and 0.447.
        Assert.Equal(0.894f, sent.MoveDirection.X, 3);
        Assert.Equal(0.447f, sent.MoveDirection.Y, 3);
        Assert.Equal(1f, sent.MoveDirection.Length(), 5);
    }

    [Fact]
    public void Tick_WithCentredStick_SendsZeroMove_NotNaN()
    {
        var queue = new CompressedInputQueue(new LocalPlayerInputQueue<InputSample>(0, 64));
        queue.AddLocalInput(new InputSample { CameraDirection = Vector3.UnitZ }, 0.016f);

        InputSample sent = Collect(queue, tick: 1);

        // A zero move has no length to divide by and must stay zero, while the camera direction
        // passes through unchanged.
        Assert.Equal(Vector2.Zero, sent.MoveDirection);
        Assert.Equal(Vector3.UnitZ, sent.CameraDirection);
    }

    /// <summary>
    /// Squaring the tiny or huge finite components would give 0 or infinity in single precision, so
    /// a plain length would lose the heading. Two equal components must still give 0.7071 each, 1
    /// over the square root of 2.
    /// </summary>
    [Theory]
    [InlineData(1e-40f, 0f, 1f, 0f)]
    [InlineData(-1e-45f, 1e-45f, -0.70710677f, 0.70710677f)]
    [InlineData(0f, -1e-38f, 0f, -1f)]
    [InlineData(3e38f, 3e38f, 0.70710677f, 0.70710677f)]
    [InlineData(float.NaN, 1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f, 0f)]
    [InlineData(-0f, 0f, 0f, 0f)]
    public void SendingPreparation_KeepsTheHeadingOfTinyAndHugeMoves_AndZeroesWhatCannotBeScaled(float x, float y, float expectedX, float expectedY)
    {
        var sample = new InputSample { MoveDirection = new Vector2(x, y) };

        sample.SendingPreparation();

        Assert.Equal(expectedX, sample.MoveDirection.X, 6);
        Assert.Equal(expectedY, sample.MoveDirection.Y, 6);
        Assert.True(float.IsFinite(sample.MoveDirection.X) && float.IsFinite(sample.MoveDirection.Y));
    }

    /// <summary>
    /// A zero slot does not overwrite an earlier one: 2 then 0 keeps 2, while 1 then 3 gives 3.
    /// Slot 0 can come with the flag set, so the slot alone cannot tell whether a mission was asked
    /// for.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 2, 0 }, new[] { true, true }, 2u)]
    [InlineData(new uint[] { 0 }, new[] { true }, 0u)]
    [InlineData(new uint[] { 1, 3 }, new[] { true, false }, 3u)]
    [InlineData(new uint[] { 0, 0, 0 }, new[] { false, false, true }, 0u)]
    public void Compress_KeepsLastNonZeroSlot_AndOrsMissionFlag(uint[] slots, bool[] hasMission, uint expectedSlot)
    {
        var sample = default(InputSample);
        for (int i = 0; i < slots.Length; i++)
        {
            sample.Compress(new InputSample { MissionSquad = slots[i], HasMissionSquad = hasMission[i] }, 0.01f);
        }

        Assert.Equal(expectedSlot, sample.MissionSquad);
        Assert.True(sample.HasMissionSquad);
    }

    [Fact]
    public void Compress_OrsFlags_AndNewestCameraWins()
    {
        var sample = default(InputSample);
        // Each flag is set in just one frame, so a merge that copied the newest flags would lose
        // the earlier ones.
        sample.Compress(new InputSample { TurnSquadLeft = true, CameraDirection = Vector3.UnitX }, 0.01f);
        sample.Compress(new InputSample { LeaveGame = true, CameraDirection = Vector3.UnitZ }, 0.01f);
        sample.Compress(new InputSample { TurnSquadRight = true, CameraDirection = -Vector3.UnitX }, 0.01f);

        Assert.True(sample.TurnSquadLeft);
        Assert.True(sample.TurnSquadRight);
        Assert.True(sample.LeaveGame);
        Assert.False(sample.HasMissionSquad);
        Assert.Equal(-Vector3.UnitX, sample.CameraDirection);
    }

    [Fact]
    public void GetCompressedInput_ResetsAccumulator_SoNextTickWithoutFramesIsZero()
    {
        var local = new LocalPlayerInputQueue<InputSample>(0, 64);
        var queue = new CompressedInputQueue(local);
        queue.AddLocalInput(new InputSample { MoveDirection = new Vector2(0, -1), TurnSquadLeft = true, MissionSquad = 2, HasMissionSquad = true }, 0.03f);

        InputSample first = Collect(queue, tick: 1);
        // No frame was added since the first tick, so the turn and the mission must not be sent
        // twice.
        InputSample second = Collect(queue, tick: 2);

        Assert.Equal(new Vector2(0, -1), first.MoveDirection);
        Assert.True(first.TurnSquadLeft);
        Assert.Equal(default, second);
        Assert.Equal(default, queue.CurrentSample);
        Assert.Same(local, queue.GetCompressedInput());
    }

    [Fact]
    public void Reset_ClearsEveryField()
    {
        // A field added to the sample needs a non-default value here too, or a Reset that forgets
        // it would still pass.
        var sample = new InputSample
        {
            MoveDirection = Vector2.One, CameraDirection = Vector3.One, TurnSquadLeft = true, TurnSquadRight = true,
            MissionSquad = 5, HasMissionSquad = true, LeaveGame = true,
        };

        sample.Reset();

        Assert.Equal(default, sample);
    }

    /// <summary>
    /// Plays one tick's collection and fails the test if nothing was stored for that tick.
    /// GetCompressedInput must come first, since it hands over the accumulated frames before the
    /// local queue files them under the tick.
    /// </summary>
    private static InputSample Collect(CompressedInputQueue queue, int tick)
    {
        ILocalInputQueue local = queue.GetCompressedInput();
        local.CompressInputBuffer(tick, 0f);
        InputSample read = default;
        Assert.True(queue.LocalPlayerInputQueue.GetInputForTick(tick, ref read));
        return read;
    }
}

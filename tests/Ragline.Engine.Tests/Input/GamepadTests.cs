using Ragline.Engine.Input;

namespace Ragline.Engine.Tests.Input;

using Input = Ragline.Engine.Input.Input;

/// <summary>Several pads at once: which one drives the player through plugging in and out, and each pad's own buttons, sticks, deadzone and last use.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly PadSeats seats = new();

    public GamepadTests() => Input.Reset();

    public void Dispose() => Input.Reset();

    /// <summary>One frame with the pads in <paramref name="slots"/> plugged in, through the seats and into the game's input.</summary>
    private InputFrame Frame(int[] slots, Action<int, PadFrame>? fill = null)
    {
        var f = new InputFrame();
        foreach (int s in slots)
        {
            var p = new PadFrame { slot = s };
            fill?.Invoke(s, p);
            f.Pads.Add(p);
        }
        seats.Seat(f);
        Input.BeginFrame(f);
        return f;
    }

    public static TheoryData<string, int[][], int[]> Plugging => new()
    {
        // pads plugged in frame by frame → the player's slot after each frame
        { "one pad", [[0], [0]], [0, 0] },
        { "a pad in a lower port does not take the seat", [[2], [0, 2], [0, 1, 2]], [2, 2, 2] },
        { "the player's pad goes: the lowest left takes over", [[1, 2, 3], [2, 3]], [1, 2] },
        { "the first pad back does not take the seat again", [[0, 1], [1], [0, 1]], [0, 1, 1] },
        { "all gone, then a new one", [[0], [], [3]], [0, -1, 3] },
    };

    [Theory]
    [MemberData(nameof(Plugging))]
    public void The_player_keeps_the_pad_they_hold_while_others_come_and_go(string name, int[][] frames, int[] player)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            var f = Frame(frames[i]);
            Assert.True(player[i] == seats.PlayerSlot, $"{name}, frame {i}: player on {seats.PlayerSlot}, expected {player[i]}");
            Assert.Equal(player[i] >= 0, Input.gamepadConnected);
            Assert.Equal(frames[i].Length, Input.gamepadCount);
            Assert.Equal(frames[i].OrderBy(s => s), Input.gamepads.Select(p => p.slot));
            Assert.Equal(player[i] < 0 ? null : player[i], Input.playerGamepad?.slot);
            Assert.Equal(f.PlayerSlot, seats.PlayerSlot);
        }
    }

    [Fact]
    public void A_second_pad_is_read_on_its_own_and_never_moves_the_player()
    {
        Frame([1]);
        // the second player's pad goes in port 0 and jumps, pushing its stick
        Frame([0, 1], (slot, p) =>
        {
            if (slot != 0) return;
            p.Down.Add(PadButton.FaceDown);
            p.Axes[(int)PadAxis.LeftX] = -0.9f;
        });
        var other = Input.gamepads[0];
        var player = Input.gamepads[1];
        Assert.Equal(1, Input.playerGamepad!.slot);
        Assert.False(other.isPlayer);
        Assert.True(other.GetButtonDown(PadButton.FaceDown));
        Assert.True(other.GetAxis(PadAxis.LeftX) < -0.8f);
        Assert.False(player.GetButton(PadButton.FaceDown));
        Assert.False(Input.GetAction(InputAction.Jump));
        Assert.False(Input.GetAction(InputAction.WalkLeft));
        long otherUsed = other.lastUsedFrame;
        Assert.True(otherUsed > 0);
        Assert.Equal(-1, player.lastUsedFrame);

        // held on the next frame: held, no longer down; the player presses theirs
        Frame([0, 1], (slot, p) => p.Down.Add(slot == 0 ? PadButton.FaceDown : PadButton.FaceLeft));
        Assert.True(other.GetButton(PadButton.FaceDown));
        Assert.False(other.GetButtonDown(PadButton.FaceDown));
        Assert.True(Input.GetActionDown(InputAction.Attack));
        Assert.True(player.GetButtonDown(PadButton.FaceLeft));
        Assert.Equal(otherUsed, other.lastUsedFrame);
        Assert.True(player.lastUsedFrame > otherUsed);

        Frame([0, 1]);
        Assert.True(other.GetButtonUp(PadButton.FaceDown));
    }

    [Fact]
    public void Each_pad_has_its_own_deadzone_and_a_pad_plugged_in_again_starts_from_the_default()
    {
        Frame([0, 1]);
        Input.gamepads[0].deadzone = 0.5f;
        Frame([0, 1], (_, p) => p.Axes[(int)PadAxis.LeftX] = 0.4f);
        Assert.Equal(0f, Input.gamepads[0].GetAxis(PadAxis.LeftX));
        Assert.Equal((0.4f - Input.DefaultDeadzone) / (1f - Input.DefaultDeadzone), Input.gamepads[1].GetAxis(PadAxis.LeftX), 4);
        // a stick resting inside its own deadzone is not a use of that pad
        Assert.Equal(-1, Input.gamepads[0].lastUsedFrame);

        Frame([1]);
        Frame([0, 1]);
        Assert.Equal(Input.DefaultDeadzone, Input.gamepads[0].deadzone);
    }
}

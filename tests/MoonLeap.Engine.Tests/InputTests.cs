/*
 * Checks how raw finger and key states become what a game reads through Input. InputTests sets a
 * ScriptedInput between steps and follows one finger through its phases. KeyChordTests feeds a
 * KeyLatch from made-up drawn frames: DrawnFrame samples the key changes, then the host's step
 * calls Poll, which takes the latched state. Each drawn frame must be sampled before the step that
 * reads it.
 */
using System.Numerics;
using MoonLeap.Tests;

namespace MoonLeap.Engine.Tests;

/// <summary>
/// Input is static and answers for the current host, so tests that step a host must not run side by
/// side.
/// </summary>
[Collection(OneAtATime.Name)]
public sealed class InputTests
{
    [Fact]
    public void Touches_get_their_phases_from_the_finger_changes_and_keys_go_down_once()
    {
        var input = new ScriptedInput();
        var cancel = false;
        // The lambda reads the captured flag at each poll, so the test can cancel touches in a
        // chosen step while the finger stays held.
        input.OnPoll = (frame, _) =>
        {
            if (cancel)
            {
                frame.CancelTouches();
            }
        };
        using var host = TestWorld.NewHost(input);
        var seen = new List<string>();
        void Step()
        {
            host.Step();
            // The key marks are appended to the touch phase. A frame without a touch reads just
            // "-", whatever the keys do.
            seen.Add(Input.touchCount == 0 ? "-" : $"{Input.GetTouch(0).phase}{(Input.GetKeyDown(Key.Space) ? "+down" : "")}{(Input.GetKey(Key.Space) ? "+held" : "")}");
        }

        input.HoldFinger(0, new Vector2(10, 10));
        input.HoldKey(Key.Space);
        Step();
        Step();
        // The finger moves and the key goes up before the same step, so the third entry is Moved
        // with no key mark.
        input.HoldFinger(0, new Vector2(12, 40));
        input.ReleaseKey(Key.Space);
        Step();
        input.ReleaseFinger(0);
        Step();
        Step();
        input.HoldFinger(0, new Vector2(5, 5));
        Step();
        // The finger is not released here. The cancelled touch ends in this step, and since the
        // finger is still held, the next step sees a new touch begin.
        cancel = true;
        Step();
        cancel = false;
        Step();

        Assert.Equal(new[] { "Began+down+held", "Stationary+held", "Moved", "Ended", "-", "Began", "Canceled", "Began" }, seen);
    }
}

/// <summary>Ctrl+Z sent at once, as a key tool or a fast hand sends it, split over the drawn frames every way it can land.</summary>
[Collection(OneAtATime.Name)]
public sealed class KeyChordTests
{
    private const int Ctrl = 0;
    private const int Z = 1;

    /// <summary>A window's keyboard as the drawn frames see it: what went down, what came up, what is down now.</summary>
    private sealed class ChordSource : IInputSource
    {
        /// <summary>
        /// The latch keeps a press that came and went between two steps, while Down holds just the
        /// state at the end of the drawn frame.
        /// </summary>
        public readonly KeyLatch Latch = new(2);
        public readonly bool[] Down = new bool[2];

        public void DrawnFrame(string events)
        {
            // "C+" Ctrl down, "Z+" Z down, "Z-" Z up, "C-" Ctrl up, in order, all within one drawn frame.
            var pressed = new bool[2];
            // Both flags can be set for one key. "Z+ Z-" gives pressed and released true with Down
            // false, which Down alone could not tell from nothing having happened.
            var released = new bool[2];
            foreach (var e in events.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var key = e[0] == 'C' ? Ctrl : Z;
                Down[key] = e[1] == '+';
                pressed[key] |= e[1] == '+';
                released[key] |= e[1] == '-';
            }

            for (var k = 0; k < 2; k++)
            {
                // Only Ctrl is sampled as a chord key. The order of events within the frame is
                // gone by now, so the latch needs to know which key should count as held for the
                // other.
                Latch.Sample(k, pressed[k], released[k], chordKey: k == Ctrl);
            }
        }

        public void Poll(InputFrame frame, long frameNumber)
        {
            // Take gets the present state as well, so a key that is still down reads as held after
            // its latched press has been used up.
            frame.SetKey(Key.Control, Latch.Take(Ctrl, Down[Ctrl]));
            frame.SetKey(Key.Z, Latch.Take(Z, Down[Z]));
        }
    }

    [Theory]
    [InlineData("C+ Z+ Z- C-", "")]
    [InlineData("C+", "Z+ Z- C-")]
    [InlineData("C+ Z+", "Z- C-")]
    [InlineData("C+ Z+ Z-", "C-")]
    [InlineData("C+", "Z+ Z-", "C-")]
    public void A_chord_within_one_drawn_frame_counts_once_as_ctrl_z(string first, string second, string third = "")
    {
        var source = new ChordSource();
        using var host = new Host(new HostOptions { Seed = 1, Input = source });
        host.CreateEmptyScene("Test");
        var chords = 0;
        var bareZ = 0;
        // One step follows each drawn frame. The two empty ones at the end give a late or repeated
        // Z the chance to show up and spoil the counts.
        foreach (var drawn in new[] { first, second, third, "", "" })
        {
            source.DrawnFrame(drawn);
            host.Step();
            if (Input.GetKeyDown(Key.Z))
            {
                if (Input.GetKey(Key.Control))
                {
                    chords++;
                }
                else
                {
                    bareZ++;
                }
            }
        }

        Assert.Equal(1, chords);
        Assert.Equal(0, bareZ);
    }

    [Fact]
    public void A_bare_z_after_ctrl_was_let_go_in_an_earlier_frame_is_no_chord()
    {
        var source = new ChordSource();
        using var host = new Host(new HostOptions { Seed = 1, Input = source });
        host.CreateEmptyScene("Test");
        // Ctrl is pressed and released within one drawn frame, so it is latched. The empty frame
        // after it makes sure the latch has run out before Z arrives.
        source.DrawnFrame("C+ C-");
        host.Step();
        source.DrawnFrame("");
        host.Step();
        source.DrawnFrame("Z+ Z-");
        host.Step();

        Assert.True(Input.GetKeyDown(Key.Z));
        Assert.False(Input.GetKey(Key.Control));
    }
}

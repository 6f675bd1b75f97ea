using System.Numerics;

namespace MoonLeap.Engine.Tests;

public sealed class InputTests
{
    [Fact]
    public void Touches_get_their_phases_from_the_finger_changes_and_keys_go_down_once()
    {
        var input = new ScriptedInput();
        var cancel = false;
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
            seen.Add(Input.touchCount == 0 ? "-" : $"{Input.GetTouch(0).phase}{(Input.GetKeyDown(Key.Space) ? "+down" : "")}{(Input.GetKey(Key.Space) ? "+held" : "")}");
        }

        input.HoldFinger(0, new Vector2(10, 10));
        input.HoldKey(Key.Space);
        Step();
        Step();
        input.HoldFinger(0, new Vector2(12, 40));
        input.ReleaseKey(Key.Space);
        Step();
        input.ReleaseFinger(0);
        Step();
        Step();
        input.HoldFinger(0, new Vector2(5, 5));
        Step();
        cancel = true;
        Step();
        cancel = false;
        Step();

        Assert.Equal(new[] { "Began+down+held", "Stationary+held", "Moved", "Ended", "-", "Began", "Canceled", "Began" }, seen);
    }
}

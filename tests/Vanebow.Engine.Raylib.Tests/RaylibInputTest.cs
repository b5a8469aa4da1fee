/*
 * Checks how engine keys map to raylib keys and how the pointer is turned from raylib's top-left
 * origin to the engine's bottom-left one. The key tests need no window; the pointer tests place
 * the mouse through raylib and run frames so that the host picks it up.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib.Tests;

public class RaylibInputTest
{
    public static TheoryData<KeyCode> GameKeys()
    {
        var data = new TheoryData<KeyCode>();
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            // None stands for no key, so it is left out; a member added to KeyCode becomes a test
            // case by itself.
            if (k != KeyCode.None) data.Add(k);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(GameKeys))]
    public void EveryGameKeyHasAKeyboardKey(KeyCode key)
    {
        Assert.NotEqual(KeyboardKey.Null, RaylibInput.ToRaylib(key));
    }

    [Fact]
    public void EscapeIsTheBackKey()
    {
        Assert.Equal(KeyboardKey.Escape, RaylibInput.ToRaylib(KeyCode.Escape));
    }

    [WindowFact]
    public void ThePointerIsMeasuredFromTheBottomLeft()
    {
        using var w = new WindowTestWorld();
        w.Host.StepFrame();

        RL.SetMousePosition(100, 200);
        w.Host.Run(frames: 3);

        Assert.Equal(new Vector3(100, Screen.height - 200, 0), Input.mousePosition);
        Assert.Equal(0, Input.touchCount);
        Assert.False(Input.GetMouseButton(0));
        Assert.False(Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0));
    }

    [WindowFact]
    public void PointerMovementPointsUpWhenTheMouseMovesUp()
    {
        using var w = new WindowTestWorld();
        // The window's first frame takes the pointer where the system has it.
        w.Host.StepFrame();
        RL.SetMousePosition(100, 400);
        w.Host.Run(frames: 3);
        var probe = new GameObject("probe").AddComponent<DeltaSum>();

        RL.SetMousePosition(130, 300);
        w.Host.Run(frames: 3);

        // From (100, 400) to (130, 300) is 30 right and 100 up, so y is positive. Summing makes it
        // irrelevant which frame reports the move.
        Assert.Equal(new Vector2(30, 100), probe.sum);
    }

    private sealed class DeltaSum : Behaviour
    {
        public Vector2 sum;

        protected override void Update() => sum += Input.Source.PointerDelta;
    }
}

/*
 * Sends a real E key press with xdotool and checks that the simulated right trigger rises while
 * the left stays at zero, then falls back after release. RunFor drives the world in real time
 * between the steps, since input only advances with frames.
 */
using System.Diagnostics;
using Tolvy;
using Tolvy.Desktop.Input;

namespace Feijian.RenderTests;

/// <summary>Real key events from the X server reach the simulated controllers through the window.</summary>
[Collection("Window")]
public class SimulatorKeyTests(WindowFixture window)
{
    [DisplayFact]
    public void Holding_E_raises_the_right_trigger_past_the_press_threshold_and_releasing_returns_it_to_zero()
    {
        Assert.True(Tool.Exists("xdotool"), "xdotool is needed to send key events (Debian: xdotool)");
        var world = window.CreateWorld();
        var input = DesktopInput.Create(world, xrEnabled: true);
        var right = input.Simulator!.RightController.Trigger;
        var left = input.Simulator.LeftController.Trigger;

        RunFor(world, 300);
        Assert.Equal(0f, right.Value);

        Assert.Equal(0, Tool.Run("xdotool", "keydown", "e").Code);
        try
        {
            RunFor(world, 200);
        }
        finally
        {
            // Sent even when a frame throws, or the X server would keep E pressed for the tests
            // that follow.
            Tool.Run("xdotool", "keyup", "e");
        }
        Assert.True(right.Value >= 0.65f, $"right trigger after 200 ms of E: {right.Value}");
        Assert.Equal(0f, left.Value);

        RunFor(world, 300);
        Assert.Equal(0f, right.Value);
        world.Shutdown();
    }

    // Frames with their measured time, as the host runs them.
    private void RunFor(World world, int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        long last = 0;
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Thread.Sleep(5);
            long now = clock.ElapsedTicks;
            // The cast to double keeps the fraction; dividing the two longs would give zero for
            // any frame under a second.
            window.Frame(world, (float)((now - last) / (double)Stopwatch.Frequency));
            last = now;
        }
    }
}

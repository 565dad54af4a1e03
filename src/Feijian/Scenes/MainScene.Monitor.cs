namespace Feijian.Scenes;

// The performance monitor: on the headset build it measures the frames and reports the round's load.
public sealed partial class MainScene
{
    public Neo3PerformanceMonitor Monitor { get; private set; } = null!;

    private void BuildMonitor()
    {
        Monitor = world.CreateObject("Neo3 Performance Monitor").AddComponent<Neo3PerformanceMonitor>();
        Monitor.game = Game;
    }
}

namespace Feijian.Bench;

/// <summary>
/// One flock of cranes among 16 rocks in a cylinder of 40 m radius and 10 m half height, frames of
/// 1/72 s: every bird casts for obstacles each frame and every pair is compared for separation, so
/// the three sizes show how the step grows with the square of the bird count.
/// </summary>
public sealed class BirdsScenario(int birdCount) : IScenario
{
    private BirdRig rig = null!;

    public string Name => "birds-" + birdCount;

    public int Frames => 3_600;

    public void Setup()
    {
        rig = new BirdRig(birdCount, f =>
        {
            f.horizontalRadius = 40f;
            f.verticalHalfHeight = 10f;
        });
        rig.ScatterRocks(16);
    }

    public void Frame() => rig.Step();
}

namespace Feijian.Bench;

/// <summary>
/// Both controller hands with every finger joint curling, the rider's full body and its IK solve
/// with the hands snapping onto its wrists, frames of 1/72 s of the test rig's scripted play: the
/// head turning, the hands sweeping and pressing, the left controller and the head losing and
/// regaining tracking now and then. No camera: the cost is the components and the solve.
/// </summary>
public sealed class HandsScenario : IScenario
{
    private HandRig rig = null!;
    private int frame;

    public string Name => "hands";

    public int Frames => 7_200;

    public void Setup()
    {
        rig = new HandRig();
        rig.Step();
    }

    public void Frame() => rig.Play(frame++);
}

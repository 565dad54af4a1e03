namespace Feijian.Bench;

/// <summary>A headless frame workload: built once, then stepped one frame per call.</summary>
public interface IScenario
{
    string Name { get; }

    /// <summary>Frames the quick mode measures after warm-up.</summary>
    int Frames { get; }

    void Setup();

    void Frame();

    /// <summary>Prints what the scenario measured besides the runner's line; called once the measured frames are done, so its text is not charged to them.</summary>
    void Finish() { }
}

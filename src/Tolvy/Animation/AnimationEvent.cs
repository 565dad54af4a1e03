namespace Tolvy.Animation;

/// <summary>
/// A named call keyed at a time of a clip. When playback crosses the time, the animator calls the
/// public method of that name on the components of its object, with the parameter its signature asks for.
/// </summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string functionName, float floatParameter, int intParameter, string? stringParameter)
    {
        Time = time;
        FunctionName = functionName;
        FloatParameter = floatParameter;
        IntParameter = intParameter;
        StringParameter = stringParameter;
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; }

    public int IntParameter { get; }

    public string? StringParameter { get; }

    public override string ToString() => $"{FunctionName} @ {Time}s";
}

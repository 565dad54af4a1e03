namespace Feijian.TestSupport;

/// <summary>What a long run found wrong, with the simulated time it was found at.</summary>
public sealed class SoakFailure : Exception
{
    public SoakFailure(string message, Exception? inner = null) : base(message, inner)
    {
    }
}

namespace Feijian.RenderTests;

/// <summary>A theory that needs a real window: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() => Skip = DisplayAvailability.SkipReason;
}

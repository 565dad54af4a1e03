namespace Feijian.RenderTests;

/// <summary>A fact that needs a real window: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() => Skip = DisplayAvailability.SkipReason;
}

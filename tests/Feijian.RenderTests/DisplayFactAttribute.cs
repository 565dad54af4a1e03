using Tolvy.Desktop.Window;

namespace Feijian.RenderTests;

/// <summary>A fact that needs a real window: skipped, with the reason, when no display can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    private static readonly Lazy<DisplayStatus> Status = new(DisplayCheck.Probe);

    public DisplayFactAttribute()
    {
        if (!Status.Value.Usable) Skip = "needs a display (./test starts one under xvfb-run): " + Status.Value.Reason;
    }
}

using Tolvy.Desktop.Window;

namespace Feijian.RenderTests;

/// <summary>One display probe per test run; render tests skip with its reason when it fails.</summary>
internal static class DisplayAvailability
{
    private static readonly Lazy<DisplayStatus> Status = new(ProbeSteadily);

    /// <summary>Null when a window can be opened, else the reason to skip.</summary>
    public static string? SkipReason =>
        Status.Value.Usable ? null : "needs a display (./test starts one under xvfb-run): " + Status.Value.Reason;

    // A display that is set but answers late once must not skip the whole render suite.
    private static DisplayStatus ProbeSteadily()
    {
        var status = DisplayCheck.Probe();
        for (int attempt = 0; attempt < 3 && !status.Usable && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")); attempt++)
        {
            Thread.Sleep(200);
            status = DisplayCheck.Probe();
        }
        return status;
    }
}

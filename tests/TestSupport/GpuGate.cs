using Engine;
using Xunit;

namespace TestSupport;

/// <summary>
/// The one gate of the tests that need a display with OpenGL. [GpuFact] / [GpuTheory] read
/// <see cref="SkipReason"/>; a [SkippableFact] that starts a process with a window calls <see cref="Require"/>.
/// Without a display they are skipped with the reason, and with JELLY_REQUIRE_GPU=1 (set by CI, which runs
/// everything under a virtual display) they run and a missing display fails them instead.
/// </summary>
public static class GpuGate
{
    public static bool Required => Environment.GetEnvironmentVariable("JELLY_REQUIRE_GPU") == "1";

    public static bool HasDisplay => HiddenWindow.DisplayAvailable;

    private static string Reason => $"no display: {HiddenWindow.DisplayHint} for the GPU tests";

    /// <summary>Why GPU tests are skipped here, or null when they run.</summary>
    public static string? SkipReason => HasDisplay || Required ? null : Reason + " (JELLY_REQUIRE_GPU=1 makes this a failure)";

    public static void Require()
    {
        if (HasDisplay) return;
        if (Required) Assert.Fail(Reason + " (JELLY_REQUIRE_GPU=1)");
        Skip.If(true, Reason);
    }
}

using Xunit;

namespace TestSupport;

/// <summary>
/// Tests that need a display with OpenGL call <see cref="Require"/> first (in a [SkippableFact]):
/// without a display they are skipped with the reason, and with JELLY_REQUIRE_GPU=1 (set by CI, which
/// runs everything under a virtual display) a missing display fails the test instead.
/// </summary>
public static class GpuGate
{
    public static bool Required => Environment.GetEnvironmentVariable("JELLY_REQUIRE_GPU") == "1";

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static void Require()
    {
        if (HasDisplay) return;
        const string reason = "no display: run under xvfb-run for the GPU tests";
        if (Required) Assert.Fail(reason + " (JELLY_REQUIRE_GPU=1)");
        Skip.If(true, reason);
    }
}

namespace TestSupport;

/// <summary>A data-driven test that needs the graphics device: skipped without a display unless JELLY_REQUIRE_GPU=1.</summary>
public sealed class GpuTheoryAttribute : Xunit.TheoryAttribute
{
    public GpuTheoryAttribute()
    {
        if (GpuGate.SkipReason is { } reason) Skip = reason;
    }
}

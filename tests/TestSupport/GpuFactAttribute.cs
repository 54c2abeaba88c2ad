namespace TestSupport;

/// <summary>A test that needs the graphics device: skipped without a display unless JELLY_REQUIRE_GPU=1.</summary>
public sealed class GpuFactAttribute : Xunit.FactAttribute
{
    public GpuFactAttribute()
    {
        if (GpuGate.SkipReason is { } reason) Skip = reason;
    }
}

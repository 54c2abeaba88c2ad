public partial class JellyInjectionSim
{
    /// <summary>Where the frame step runs: chosen at start from the renderer, or forced either way.</summary>
    public enum StepPath
    {
        /// <summary>The processor on a software GL renderer (llvmpipe, softpipe, swrast), else the shader passes; the environment variable "JELLY_FLUID_STEP" ("shader" or "processor") can force either.</summary>
        automatic,
        /// <summary>The full-screen shader passes on the graphics device.</summary>
        shader,
        /// <summary>Row loops on the processor (<see cref="CpuFluidSim"/>) with one dye upload a frame.</summary>
        processor,
    }
}

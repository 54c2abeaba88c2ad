/*
 * Picks what the bench executable runs from its first argument: a matching flag starts that
 * hand-timed tool and returns its exit code, and anything else falls through to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

// Only the first argument is compared, so a flag placed later is not seen here; the tool receives
// the rest without its flag.
if (args.Length > 0 && args[0] == "--ratios") return FrameRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "--rest-split") return RestFrameSplit.Run(args[1..]);
if (args.Length > 0 && args[0] == "--alloc-sample") return AllocSample.Run(args[1..]);
if (args.Length > 0 && args[0] == "--first-frame") return BareFirstFrame.Run(args[1..]);
if (args.Length > 0 && args[0] == "--fluid-passes") return FluidPassRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "--hud") return HudRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "--hud-layout") return HudLayoutRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "--builder-check") return BuilderCheckCost.Run(args[1..]);
if (args.Length > 0 && args[0] == "--fluid-cpu") return FluidCpuRatios.Run(args[1..]);
if (args.Length > 0 && args[0] == "--fluid-processor") return FluidProcessorParts.Run(args[1..]);
if (args.Length > 0 && args[0] == "--paint-detail") return PaintDetailRatios.Run(args[1..]);
// Gets the arguments whole, so BenchmarkDotNet's own options work; benchmark classes are found by
// reflection and need no entry here.
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

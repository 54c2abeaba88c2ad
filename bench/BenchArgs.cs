using System.Globalization;

/// <summary>The "--rounds N" and "--block N" options of the interleaved measurements.</summary>
public static class BenchArgs
{
    /// <summary>Rounds of turns and frames per turn, the given defaults where the options are absent.</summary>
    public static (int rounds, int block) RoundsAndBlock(string[] args, int rounds, int block)
    {
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--block") block = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        return (rounds, block);
    }
}

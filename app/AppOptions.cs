/*
 * Turns the command-line arguments into one settings object, or stops at the first problem with an
 * exception whose text is for the terminal. Parse walks the arguments once, left to right: a local
 * function takes a flag's value and moves the loop's index past it, and the matching case checks
 * and stores it. Rules about two flags together run after the loop, so they hold in whichever
 * order the flags came. Requests for the version or the usage text leave through the same
 * exception, marked by IsHelp, so a caller must read that property to tell them from mistakes.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    /// <summary>
    /// Null means the flag was not given; a stored value is 1 or more.
    /// </summary>
    public int? Frames { get; private set; }
    /// <summary>
    /// An absolute path ending in .png, whose folder existed when the flags were parsed.
    /// </summary>
    public string? ScreenshotPath { get; private set; }
    /// <summary>The game's window when --size does not choose another: a portrait phone screen at half size.</summary>
    public const int DefaultWidth = 540, DefaultHeight = 960;

    public int Width { get; private set; } = DefaultWidth;
    public int Height { get; private set; } = DefaultHeight;
    /// <summary>Whether --size chose the window's size for this run.</summary>
    public bool SizeGiven { get; private set; }
    /// <summary>Information lines on the terminal too, not only in the log file (--verbose).</summary>
    public bool Verbose { get; private set; }
    /// <summary>
    /// Zero and negative seeds are valid, so only null can mean that no seed was asked for.
    /// </summary>
    public int? Seed { get; private set; }
    public float? FixedDt { get; private set; }
    public string? DataDir { get; private set; }
    public int? Levels { get; private set; }
    public bool Bench { get; private set; }
    public bool Autoplay { get; private set; }
    public string? Lang { get; private set; }
    /// <summary>Where to write the run's seed, frame time and input, frame by frame (--record).</summary>
    public string? RecordPath { get; private set; }
    /// <summary>A recorded run to play back through the same input path (--replay).</summary>
    public string? ReplayPath { get; private set; }

    /// <summary>The shortest constant frame time: below it the game would hardly move at all (the jelly would never land).</summary>
    public const float MinFixedDt = 0.0001f;

    /// <summary>The longest constant frame time, one second.</summary>
    public const float MaxFixedDt = 1f;

    /// <summary>The widest and tallest window --size asks for.</summary>
    public const int MaxWindowSide = 8192;

    /// <summary>
    /// Written by hand: a case added to the switch in Parse needs its entry here too.
    /// </summary>
    public const string Usage =
        "usage: jelly [--frames N] [--screenshot PATH] [--size WxH] [--seed N] [--fixed-dt SECONDS] [--data-dir DIR] [--levels N] [--bench] [--autoplay] [--lang CODE] [--record FILE] [--replay FILE] [--verbose] [--version]";

    /// <summary>Parses the flags; a bad flag or value is an <see cref="OptionsException"/> with a message for the player.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            string Value()
            {
                // A next argument starting with "--" counts as another flag, so "--record --bench"
                // is refused instead of naming a file "--bench". A single dash passes, which lets
                // "--seed -5" work. An empty argument passes too, so the path cases test the
                // length themselves.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionsException($"{flag} needs a value");
                // Leaves i on the value, and the loop's own i++ then steps to the next flag: with
                // --seed at index 0, i becomes 1 here and 2 on the next round.
                return args[++i];
            }
            switch (flag)
            {
                case "--frames": o.Frames = PositiveInt(flag, Value()); break;
                case "--screenshot":
                    var path = Value();
                    // Path.GetFullPath throws an ArgumentException on an empty string; testing
                    // first keeps the failure an OptionsException.
                    if (path.Length == 0) throw new OptionsException("--screenshot needs a file path");
                    if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new OptionsException($"--screenshot writes PNG files; '{path}' does not end in .png");
                    o.ScreenshotPath = Path.GetFullPath(path);
                    if (Directory.Exists(o.ScreenshotPath)) throw new OptionsException($"--screenshot: '{path}' is a folder, not a file");
                    // Needs the absolute path: a bare "shot.png" has no folder part until it is
                    // resolved against the current directory.
                    if (!Directory.Exists(Path.GetDirectoryName(o.ScreenshotPath))) throw new OptionsException($"--screenshot: the folder of '{path}' does not exist");
                    break;
                case "--record":
                    var record = Value();
                    if (record.Length == 0) throw new OptionsException("--record needs a file path");
                    o.RecordPath = Path.GetFullPath(record);
                    if (Directory.Exists(o.RecordPath)) throw new OptionsException($"--record: '{record}' is a folder, not a file");
                    if (!Directory.Exists(Path.GetDirectoryName(o.RecordPath))) throw new OptionsException($"--record: the folder of '{record}' does not exist");
                    // written at the end of the run: a path that cannot take it is refused now, not after the play
                    if (Engine.Storage.AtomicFile.CannotWrite(o.RecordPath) is { } why) throw new OptionsException($"--record: '{record}' cannot be written: {why}");
                    break;
                case "--replay":
                    var replay = Value();
                    if (replay.Length == 0) throw new OptionsException("--replay needs a file path");
                    o.ReplayPath = Path.GetFullPath(replay);
                    break;
                case "--size":
                    var v = Value();
                    // "540x960" gives two parts; "540" gives one and "1x2x3" three, both refused.
                    // "x960" gives two, but PositiveInt refuses the empty first one.
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2) throw new OptionsException($"--size expects WxH, e.g. 540x960, not '{v}'");
                    o.Width = PositiveInt(flag, parts[0], max: MaxWindowSide);
                    o.Height = PositiveInt(flag, parts[1], max: MaxWindowSide);
                    o.SizeGiven = true;
                    break;
                case "--seed":
                    var s = Value();
                    if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed))
                        throw new OptionsException($"--seed expects an integer, not '{s}'");
                    o.Seed = seed;
                    break;
                case "--fixed-dt":
                    var d = Value();
                    // Written as !(dt >= MinFixedDt) because every comparison with NaN is false:
                    // dt < MinFixedDt would let "NaN" through. The invariant culture keeps the
                    // point as decimal separator whatever the system's language.
                    if (!float.TryParse(d, NumberStyles.Float, CultureInfo.InvariantCulture, out var dt) || !(dt >= MinFixedDt) || dt > MaxFixedDt)
                        throw new OptionsException($"--fixed-dt expects seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDt.ToString(CultureInfo.InvariantCulture)}, e.g. 0.016667, not '{d}'");
                    o.FixedDt = dt;
                    break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Length == 0) throw new OptionsException("--data-dir needs a folder");
                    o.DataDir = Path.GetFullPath(dir);
                    break;
                case "--levels": o.Levels = PositiveInt(flag, Value()); break;
                case "--bench": o.Bench = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--lang":
                    var lang = Value();
                    // The second part is optional and has two or three letters or digits: "de",
                    // "pt_BR" and "es-419" pass, "zh-Hans" does not.
                    if (!System.Text.RegularExpressions.Regex.IsMatch(lang, "^[A-Za-z]{2,3}([-_][A-Za-z0-9]{2,3})?$"))
                        throw new OptionsException($"--lang expects a language code such as de or de-DE, not '{lang}'");
                    o.Lang = lang;
                    break;
                case "--verbose": o.Verbose = true; break;
                // Throwing ends the parse at once: flags after this one are not looked at, while a
                // bad flag before it is reported instead.
                case "--version": throw new OptionsException(AppVersion.Line(AppVersion.Text), isHelp: true);
                case "--help" or "-h": throw new OptionsException(Usage, isHelp: true);
                default: throw new OptionsException($"unknown flag '{flag}'");
            }
        }
        if (o.Autoplay && o.ReplayPath is not null) throw new OptionsException("--autoplay and --replay cannot be used together: the replay's input drives the game");
        // Both paths are absolute by now, so "run.rec" and "./run.rec" compare equal. The null
        // test is needed because two absent flags would be equal as well.
        if (o.RecordPath is not null && o.RecordPath == o.ReplayPath) throw new OptionsException("--record cannot write over the file that --replay plays");
        return o;
    }

    private static int PositiveInt(string flag, string text, int max = int.MaxValue)
    {
        // NumberStyles.None takes digits only, so "+5", "-5" and " 5" fail, as does a number too
        // large for an int. The limit itself is allowed: for --size, 8192 passes and 8193 does
        // not.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0 || n > max)
            throw new OptionsException($"{flag} expects a positive whole number, not '{text}'");
        return n;
    }
}

public sealed class OptionsException : Exception
{
    public OptionsException(string message, bool isHelp = false) : base(message) => IsHelp = isHelp;

    /// <summary>
    /// False for a bad flag or value; true when the message is the text the player asked for.
    /// </summary>
    public bool IsHelp { get; }
}

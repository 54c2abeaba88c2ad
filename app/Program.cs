/*
 * Turns the command line into an exit code: a probe child runs only its check, help gives 0, bad
 * options or an unplayable replay give 2, and otherwise GameApp.Run decides.
 */
namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // Taken before parsing, because only the parsed options tell whether the bench mark is
        // wanted.
        long entered = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must stay ahead of WindowProbe.Begin, or the child would begin a probe of its own.
        if (args is [WindowProbe.ChildArgument]) return WindowProbe.RunChild();
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            if (e.IsHelp)
            {
                Console.WriteLine(e.Message);
                return 0;
            }
            Console.Error.WriteLine("jelly: " + e.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Bench)
        {
            Engine.StartupMarks.Enable();
            Engine.StartupMarks.MarkAt("main", entered);
        }
        // the check that a window can open runs in a child process: it starts now, beside the set-up
        WindowProbe.Begin();
        Engine.StartupMarks.Mark("probe_begun");
        ReplayFile? replay = null;
        if (options.ReplayPath is { } path)
        {
            try
            {
                // An unreadable file also arrives as ReplayFileException, so the one catch ends
                // the run before a GameApp is built.
                replay = ReplayFile.read(path);
            }
            catch (ReplayFileException e)
            {
                Console.Error.WriteLine("jelly: " + e.Message);
                return 2;
            }
        }
        return new GameApp(options, replay).Run();
    }
}

/*
 * Turns the command line into one of several runs and returns the process exit code. Main answers
 * the requests that need no game first: usage errors, parser actions, the picture and store
 * checks, and the demo list. Only then does it settle the data folder and hand over to Run, which
 * claims that folder, opens the log in it, registers either a demo or the game, and stays in the
 * desktop host until the run ends. The request's Desktop options are one shared object: Main, Run
 * and a demo's Configure change it, so those changes must come before the host is built.
 */
using Engine;
using Engine.Desktop;
using Tav.Desktop.Demo;

namespace Tav.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var commandLine = new GameCommandLine();
        var request = commandLine.Parse(args, Console.Error, out var parsed);
        if (request == null)
        {
            return GameCommandLine.UsageError;
        }
        if (parsed.Action != null)
        {
            return parsed.Invoke(); // --help, --version
        }
        if (request.VerifyPng != null)
        {
            return VerifyPicture(request.VerifyPng, request.ExpectedPixels, request.ExpectPlain);
        }
        if (request.VerifyStore != null)
        {
            return SaveFolder.Verify(request.VerifyStore);
        }
        // Reached only without --verify-png, where these expectations would otherwise go unchecked
        // and the run could seem to have passed them.
        if (request.ExpectedPixels.Count > 0 || request.ExpectPlain)
        {
            Console.Error.WriteLine("--expect-pixel and --expect-plain go with --verify-png.");
            return GameCommandLine.UsageError;
        }
        if (string.Equals(request.Demo, "list", StringComparison.OrdinalIgnoreCase))
        {
            DemoScenes.PrintList(Console.Out);
            return 0;
        }

        // A demonstration seeds a colony of its own: without a folder named for it, it plays in a fresh one
        // that goes when it ends, never in the player's.
        string? demoFolder = null;
        if (request.Demo != null && request.Desktop.DataDirectory == null)
        {
            // Stays null when the user named a folder, so the cleanup below removes only a folder
            // created here. Storing the path in the options makes both the save data and the log
            // use it.
            demoFolder = Directory.CreateTempSubdirectory("duck-colony-demo-").FullName;
            request.Desktop.DataDirectory = demoFolder;
        }
        try
        {
            return Run(request);
        }
        finally
        {
            if (demoFolder != null)
            {
                // Run has returned by now and its log file is disposed, so the log is closed
                // before its folder is deleted.
                TryDelete(demoFolder);
            }
        }
    }

    private static int Run(GameCommandLine.Request request)
    {
        var options = request.Desktop;
        if (options.ScreenshotPath != null && !ScreenshotTarget.CanWrite(options.ScreenshotPath, out string why))
        {
            Console.Error.WriteLine(why);
            return DesktopHost.CannotWriteExitCode; // before the run, not after its frames were spent
        }
        request.Apply();
        // Comes before the log is opened, so a copy refused because another holds the folder does
        // not open that copy's log. A nonzero result is already the exit code, with its reason
        // written.
        int refused = SaveFolder.Take(options.DataDirectory);
        if (refused != 0)
        {
            return refused;
        }

        using var logFile = LogFolder.Install(options.DataDirectory);
        options.Icon = Tav.Art.DuckIcon.Draw(64);
        // Pages open through the desktop's opener; a desktop without one is told plainly, not with a trace.
        AppInfo.UrlOpener = Corvel.Core.Platform.SystemBrowser.Open;
        var world = new World();
        if (request.Demo != null)
        {
            var demo = DemoScenes.Find(request.Demo)!;
            demo.Register();
            // Runs before the host is constructed, so a demo can still adjust the options.
            demo.Configure?.Invoke(options);
            return new DesktopHost(options).Run(world, demo.SceneName);
        }

        GameRoot.Register();
        GameRoot.BeginLoading(); // while the window opens
        return new DesktopHost(options).Run(world, GameRoot.SceneName);
    }

    /// <summary>
    /// A failed removal is only reported: the exit code from Run still stands.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The demonstration's folder {folder} could not be removed: {e.Message}");
        }
    }

    /// <summary>For CI: a screenshot must exist, show more than one colour (exactly one when <paramref name="plain"/>), have no transparent pixel and have the expected pixels.</summary>
    private static int VerifyPicture(string path, IReadOnlyList<ExpectedPixel> expected, bool plain)
    {
        try
        {
            var image = PngDecoder.Decode(File.ReadAllBytes(path));
            int colours = image.CountColours(limit: 1000);
            int translucent = image.CountTranslucentPixels();
            Console.WriteLine($"{path}: {image.Width}x{image.Height}, {(colours >= 1000 ? "1000+" : colours.ToString())} colours, {translucent} pixels not opaque");
            int failures = 0;
            foreach (var pixel in expected)
            {
                // Coordinates start at 0, so in a picture 640 wide X = 639 is the last column and
                // 640 is outside. Skipping here keeps GetPixel within bounds while the remaining
                // pixels are still checked.
                if (pixel.X >= image.Width || pixel.Y >= image.Height)
                {
                    Console.Error.WriteLine($"{path}: pixel {pixel.X},{pixel.Y} is outside the picture.");
                    failures++;
                    continue;
                }
                var actual = image.GetPixel(pixel.X, pixel.Y);
                if (!pixel.Matches(actual))
                {
                    Console.Error.WriteLine($"{path}: pixel {pixel.X},{pixel.Y} is {actual.R:X2}{actual.G:X2}{actual.B:X2}, expected {pixel.R:X2}{pixel.G:X2}{pixel.B:X2}.");
                    failures++;
                }
            }
            if (plain && colours != 1)
            {
                Console.Error.WriteLine($"{path}: expected a single colour throughout.");
                failures++;
            }
            // Without plain, a single-colour picture gives 1 even when failures is 0; with plain,
            // a wrong colour count is already in failures.
            return (plain || colours > 1) && translucent == 0 && failures == 0 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 1;
        }
    }
}

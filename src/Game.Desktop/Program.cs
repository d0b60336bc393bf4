using Engine;
using Engine.Desktop;
using Tav.Desktop.Demo;

namespace Tav.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--verify-png")
        {
            return VerifyPicture(args[1]);
        }

        // --alert-demo: the native dialog demonstration instead of the world demo.
        bool alertDemo = args.Contains("--alert-demo");
        DesktopOptions options;
        try
        {
            args = LanguageOption.Apply(args);
            options = DesktopOptions.Parse(args.Where(static a => a != "--alert-demo").ToArray());
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 64;
        }

        var world = new World();
        if (alertDemo)
        {
            AlertViewDemo.Register();
            return new DesktopHost(options).Run(world, AlertViewDemo.SceneName);
        }

        MainScene.Register();
        var host = new DesktopHost(options);
        if (options.Frames > 0)
        {
            host.AfterFrame += new UnattendedPlayer().AfterFrame;
        }
        return host.Run(world, MainScene.Name);
    }

    /// <summary>For CI: a screenshot must exist and show more than one colour.</summary>
    private static int VerifyPicture(string path)
    {
        try
        {
            var image = PngDecoder.Decode(File.ReadAllBytes(path));
            int colours = image.CountColours(limit: 1000);
            Console.WriteLine($"{path}: {image.Width}x{image.Height}, {(colours >= 1000 ? "1000+" : colours.ToString())} colours");
            return colours > 1 ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {e.Message}");
            return 1;
        }
    }
}

namespace Tav.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("The window host is not wired yet.");
        return 0;
    }
}

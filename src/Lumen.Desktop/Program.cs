namespace Lumen.Desktop;

public static class Program
{
    // Placeholder entry point: the desktop host arrives with the window change.
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The desktop host is not built yet.");
        return 1;
    }
}

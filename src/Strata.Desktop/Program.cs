namespace Strata.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Strata: the desktop host is not built yet");
        return 1;
    }
}

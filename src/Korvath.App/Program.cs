namespace Korvath.App;

/// <summary>Entry point of the desktop game.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Korvath: the desktop window arrives with the desktop backend.");
        return 0;
    }
}

namespace Ambervale.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("ambervale: the window is not built yet");
        return 0;
    }
}

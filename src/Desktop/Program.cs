namespace Threefold.Desktop;

public static class Program
{
    public static int Main()
    {
        Console.WriteLine("Threefold");
        return 0;
    }
}

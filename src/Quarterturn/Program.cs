namespace Quarterturn;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("quarterturn: not yet playable");
        return 0;
    }
}

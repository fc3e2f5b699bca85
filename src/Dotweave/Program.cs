namespace Dotweave;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("The window backend is being built.");
        return 1;
    }
}
